using System.Collections;
using Engine;

namespace Game.Gameplay;

// The robot's routines that start again and again in play (bounces, the jet, the boost, falls, the landing),
// written as steps so that one object serves run after run: the robot keeps its routines and starts them again
// once they have ended.
public partial class QL_Player
{
    /// <summary>
    /// A routine as numbered steps. The scheduler disposes it when it ends or is stopped, which frees it; one
    /// asked for while it still runs is made anew, so overlapping runs each have their own.
    /// </summary>
    private abstract class StepRoutine(QL_Player robot) : IEnumerator, IDisposable
    {
        protected readonly QL_Player Robot = robot;
        protected int Step = -1;

        public bool IsFree => Step < 0;

        public object? Current { get; protected set; }

        public StepRoutine Begin()
        {
            Step = 0;
            Current = null;
            return this;
        }

        public abstract bool MoveNext();

        /// <summary>Waits on <paramref name="wait"/> and goes on at <paramref name="next"/>.</summary>
        protected bool Yield(object? wait, int next)
        {
            Step = next;
            Current = wait;
            return true;
        }

        /// <summary>Ended: not free again until the scheduler has disposed it.</summary>
        protected bool End()
        {
            Step = int.MaxValue;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public virtual void Dispose()
        {
            Step = -1;
            Current = null;
        }
    }

    private BalancingRoutine? _balancing;
    private JetRoutine? _jet;
    private JetFlashRoutine? _jetFlash;
    private BoostRoutine? _boost;
    private FallingRoutine? _falling;
    private FallingOverRoutine? _fallingOver;

    private void StartStepRoutine(StepRoutine routine) => StartPooledCoroutine(routine.Begin());

    private void MakeRoutines()
    {
        _balancing ??= new BalancingRoutine(this);
        _jet ??= new JetRoutine(this);
        _jetFlash ??= new JetFlashRoutine(this);
        _boost ??= new BoostRoutine(this);
        _falling ??= new FallingRoutine(this);
        _fallingOver ??= new FallingOverRoutine(this);
    }
}
