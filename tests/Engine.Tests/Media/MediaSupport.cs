/*
 * Gives a test its own data folder and a headless host that uses it. The constructor creates the
 * folder, lets the callback write files into it and then starts the host, so the files are there
 * from the start; Dispose closes the host before it deletes the folder.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Media;

/// <summary>A headless host over a temporary data folder whose "Resources" files the test writes.</summary>
internal sealed class DataFolderHost : IDisposable
{
    private readonly string _data;

    public DataFolderHost(Action<string>? writeFiles = null)
    {
        _data = Path.Combine(Path.GetTempPath(), "robobounce-media-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_data, "Resources"));
        writeFiles?.Invoke(_data);
        Log = new ListLogSink();
        Host = HeadlessHost.Start(new HeadlessOptions { DataPath = _data, LogSink = Log, LogIgnoresSwitch = true });
    }

    public HeadlessHost Host { get; }
    public ListLogSink Log { get; }
    public string DataPath => _data;

    /// <summary>
    /// Takes the folder as an argument because the constructor's callback runs before the caller
    /// has the instance.
    /// </summary>
    public static void WriteResource(string data, string relativePath, string text)
    {
        var file = Path.Combine(data, "Resources", relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        // A file still in use must not fail the test, so an IOException leaves the folder behind;
        // other exceptions pass through.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
