using System.Runtime.ExceptionServices;

namespace TestKit;

/// <summary>
/// Runs what might wait for ever (opening a FIFO waits for its other end) on a thread of its own, so a test fails at
/// its deadline rather than hang; a thread left waiting does not keep the tests' process alive.
/// </summary>
public static class Deadline
{
    public static void Run(Action action) => Run(() =>
    {
        action();
        return 0;
    });

    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        ExceptionDispatchInfo? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                thrown = ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true };
        thread.Start();
        if (!thread.Join(HostProcess.Patience)) throw new TimeoutException($"it did not end within {HostProcess.Patience.TotalSeconds} s");
        thrown?.Throw();
        return result;
    }
}
