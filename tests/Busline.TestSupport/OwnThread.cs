using System.Runtime.ExceptionServices;

namespace Busline.TestSupport;

/// <summary>
/// Runs a test's body on a thread of its own, as the game runs on one thread that does nothing else. The
/// physics library keeps buffers per thread, sized by their first use: on a test runner's thread that an
/// earlier test used they may have to grow in the middle of a measured frame, which the game never sees.
/// </summary>
public static class OwnThread
{
    public static void Run(Action body)
    {
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, 16 * 1024 * 1024) { Name = "Test game thread" };
        thread.Start();
        thread.Join();
        failure?.Throw();
    }
}
