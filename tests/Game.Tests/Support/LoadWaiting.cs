namespace Wrecktown.Game.Tests.Support;

/// <summary>
/// File loads finish on the thread pool, which a headless loop can outrun; waiting steps frames and yields the
/// thread between them so the reads get their turn.
/// </summary>
internal static class LoadWaiting
{
    public static bool StepUntilLoaded(this GameTestHost host, Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            host.Step();
            Thread.Sleep(1);
        }

        return condition();
    }
}
