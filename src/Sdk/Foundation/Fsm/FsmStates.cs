namespace TorvaneGames.Fsm;

/// <summary>What the state machines share: the unknown-state error.</summary>
internal static class FsmStates
{
    public static ArgumentException Missing(string? name) => new(name + "가 존재하지 않습니다.");
}
