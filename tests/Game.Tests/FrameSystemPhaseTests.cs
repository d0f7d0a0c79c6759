using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Game.Gameplay;
using TorvaneGames.Utility;

namespace Game.Tests;

public class FrameSystemPhaseTests
{
    private static readonly (FramePhases Phase, string Method)[] Phases =
    [
        (FramePhases.BeginFrame, nameof(IFrameSystem.BeginFrame)),
        (FramePhases.PhysicsStep, nameof(IFrameSystem.PhysicsStep)),
        (FramePhases.AfterUpdate, nameof(IFrameSystem.AfterUpdate)),
        (FramePhases.AfterLateUpdate, nameof(IFrameSystem.AfterLateUpdate)),
    ];

    /// <summary>
    /// The loop calls only the phases a system declares: a phase method written but not declared would never
    /// run, and one declared but not written would be called for nothing.
    /// </summary>
    [Fact]
    public void Every_frame_system_declares_exactly_the_phases_it_implements()
    {
        var systems = new[] { typeof(EngineLoop).Assembly, typeof(EngineFrameProvider).Assembly, typeof(QL_Global).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(IFrameSystem).IsAssignableFrom(t))
            .ToList();
        Assert.True(systems.Count >= 15, string.Join(", ", systems.Select(t => t.Name)));
        var wrong = new List<string>();
        foreach (var type in systems)
        {
            // Phases only names constants: a bare instance answers it.
            var declared = ((IFrameSystem)RuntimeHelpers.GetUninitializedObject(type)).Phases;
            var map = type.GetInterfaceMap(typeof(IFrameSystem));
            foreach (var (phase, method) in Phases)
            {
                var target = map.TargetMethods[Array.FindIndex(map.InterfaceMethods, m => m.Name == method)];
                var written = target.DeclaringType != typeof(IFrameSystem);
                if (written != ((declared & phase) != 0)) wrong.Add($"{type.Name}.{method}: {(written ? "written, not declared" : "declared, not written")}");
            }
        }
        Assert.Empty(wrong);
    }
}
