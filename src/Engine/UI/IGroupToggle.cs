namespace Engine;

/// <summary>A toggle as its group sees it: its state, and a way to set it with or without its value event.</summary>
public interface IGroupToggle
{
    bool isOn { get; }

    void Set(bool value, bool sendCallback);
}
