using Engine;
using Game.Gameplay;

namespace Content.Templates;

/// <summary>
/// "Prefabs/FX/...": the robot's effects in the FX pool (pool-table rows 1901 to 1909). Each is a particle system
/// on the template's top object. The blast, spark and crack effects run once and go back to the pool by their own
/// duration; the jet flame, its glow and the bomb spark loop until the robot returns them.
/// </summary>
public static class EffectTemplates
{
    public const string Folder = "Prefabs/FX/";

    /// <summary>Pool-table row, template name, loops, duration in seconds, colour.</summary>
    public static IReadOnlyList<(int Row, string Name, bool Loop, float Duration, Color Color)> Rows { get; } =
    [
        ((int)QL_Enum.eSpwanID.FXBone, "FX_Bone", false, 1.5f, new Color(1f, 0.55f, 0.1f, 1f)),
        ((int)QL_Enum.eSpwanID.FXJet, "FX_Jet", true, 1f, new Color(1f, 0.7f, 0.2f, 1f)),
        ((int)QL_Enum.eSpwanID.FX_Blast, "FX_Blast", false, 0.8f, new Color(0.5f, 0.8f, 1f, 1f)),
        ((int)QL_Enum.eSpwanID.FX_Blast_Turbo, "FX_Blast_Turbo", false, 0.9f, new Color(0.3f, 0.6f, 1f, 1f)),
        ((int)QL_Enum.eSpwanID.FXBoneDieSpark, "FX_BoneDieSpark", true, 1f, new Color(1f, 0.95f, 0.5f, 1f)),
        ((int)QL_Enum.eSpwanID.FXBlockCrack, "FX_BlockCrack", false, 1.2f, new Color(0.6f, 0.45f, 0.3f, 1f)),
        ((int)QL_Enum.eSpwanID.FXJet_BG, "FX_Jet_BG", true, 1f, new Color(1f, 0.5f, 0.1f, 0.6f)),
    ];

    public static void Register(EngineContext engine)
    {
        foreach (var (_, name, loop, duration, color) in Rows)
            engine.Resources.RegisterTemplate(Folder + name, () => Build(name, loop, duration, color));
    }

    public static GameObject Build(string name, bool loop, float duration, Color color)
    {
        var root = new GameObject(name);
        var particles = root.AddComponent<ParticleSystem>();
        var main = particles.main;
        main.loop = loop;
        main.duration = duration;
        main.playOnAwake = true;
        main.startLifetime = loop ? 0.5f : duration;
        main.startColor = color;
        main.startSize = 0.4f;
        return root;
    }
}
