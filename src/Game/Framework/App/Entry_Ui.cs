namespace Game.Framework.App;

/// <summary>The empty screen of the entry scene.</summary>
public sealed class Entry_Ui : IBaseUi
{
}
