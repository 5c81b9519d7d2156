using Vellmora.Engine.Hosting;

namespace GameOnline;

/// <summary>Hands work from the HTTP worker threads to the engine's main thread.</summary>
internal static class MainThread
{
    /// <summary>
    /// Runs <paramref name="work"/> on the main thread: at once when called there (or when no host
    /// runs, as in a tool), else posted to the main-thread context for the next frame.
    /// </summary>
    public static void Run(Action work)
    {
        var context = GameHost.Current?.Context;
        if (context == null || context.IsMainThread)
        {
            work();
            return;
        }

        context.Post(work);
    }
}
