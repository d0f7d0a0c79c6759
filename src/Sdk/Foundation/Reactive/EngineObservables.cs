using Engine;
using R3;

namespace TorvaneGames.Utility;

/// <summary>
/// Points R3's defaults at the running engine: frames after Update, scaled time, and unhandled stream errors
/// into the engine log. The defaults dispatch to whichever engine is current, so installing them once serves
/// every host in the process.
/// </summary>
public static class EngineObservables
{
    private static int s_installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) != 0) return;
        ObservableSystem.DefaultFrameProvider = EngineFrameProvider.Update;
        ObservableSystem.DefaultTimeProvider = EngineTimeProvider.Scaled;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Engine.Debug.LogException(e));
    }
}
