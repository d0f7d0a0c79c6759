namespace TorvaneGames.Utility;

/// <summary>A data object of <see cref="BundleSystem"/>; <see cref="Initialize"/> runs after every load.</summary>
public interface IBundle
{
    void Initialize();
}
