namespace Engine;

/// <summary>Opens a URL through the phone's activity.</summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}
