/*
 * Checks that work given to AfterFirstFrame during a hold stays put until the release, and
 * otherwise runs without one.
 */
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.Core;

[Collection("Runtime")]
public class AfterFirstFrameTests
{
    [Fact]
    public void Held_work_waits_for_the_release_and_work_given_without_a_hold_runs_at_once()
    {
        AfterFirstFrame.Hold();
        using var held = new ManualResetEventSlim();
        try
        {
            // The 200 ms wait is meant to time out; the finally block then lifts the process-wide
            // hold even if the assertion fails.
            AfterFirstFrame.Run(held.Set);
            Assert.False(held.Wait(200));
        }
        finally
        {
            AfterFirstFrame.Release();
        }
        Assert.True(held.Wait(TimeSpan.FromSeconds(30)));
        Assert.False(AfterFirstFrame.Holding);

        using var free = new ManualResetEventSlim();
        AfterFirstFrame.Run(free.Set);
        Assert.True(free.Wait(TimeSpan.FromSeconds(30)));
    }
}
