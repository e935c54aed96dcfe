/*
 * Plays the scripted tour in a child process and judges it by three things: the step lines on
 * standard output, the exit code and the pictures in a temporary folder. The other tests give a
 * TourRunner small hand-made steps in this process, through RunHeadless, which feeds the runner
 * and steps the runtime until the quit callback fires or ten seconds pass. Both kinds depend on
 * the wording of the step lines, so a change to that wording must be made here too, in StepLine
 * and in the literal expectations.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Hexfield.Engine;
using Hexfield.Tour;

namespace Hexfield.Window.Tests;

/// <summary>The scripted tour, played in the real window: every step must see what it expects.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class TourTests(VirtualDisplay display)
{
    // A guard against a hung window, not a measure of speed: on an idle machine a tour takes a few minutes, on
    // one whose cores are all busy several times that.
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(16);

    /// <summary>
    /// Groups are the number, the name up to the first colon and space, the text and the verdict:
    /// "step 02 after: skipped (…) [--]" gives 02, after, skipped (…) and --. Lines of another
    /// shape, such as the "tour: …" summary, do not match and are dropped.
    /// </summary>
    [GeneratedRegex(@"^step (\d\d) (.+?): (.+) \[(ok|FAILED|--)\]$")]
    private static partial Regex StepLine();

    [Theory]
    [InlineData("en_US.UTF-8", false, "English")]
    [InlineData("fr_FR.UTF-8", true, "French")]
    public void The_tour_plays_the_game_through_and_every_step_sees_what_it_expects(string locale, bool shortPath, string language)
    {
        var dir = Directory.CreateTempSubdirectory("hexfield-tour-test-").FullName;
        try
        {
            var args = new List<string> { "--tour", dir };
            if (shortPath) args.Add("--tour-short");
            using var process = HexfieldProcess.Start(display.Name, new Dictionary<string, string> { ["LC_ALL"] = locale, ["LANG"] = locale }, args.ToArray());
            var run = process.WaitForExit(Timeout);
            // TrimEnd takes off a carriage return, which would otherwise keep the pattern's end
            // anchor from matching.
            var steps = run.Stdout.Split('\n').Select(l => StepLine().Match(l.TrimEnd())).Where(m => m.Success).ToList();
            // A skipped step, marked --, counts as failed here. This is checked before the exit
            // code so that the message names the steps.
            var failed = steps.Where(m => m.Groups[4].Value != "ok").Select(m => m.Value).ToList();
            Assert.True(failed.Count == 0, $"steps that did not see what they expected:\n{string.Join("\n", failed)}\n\n{run}");
            Assert.True(run.ExitCode == 0, run.ToString());

            int expectedSteps = (shortPath ? TourSteps.Short() : TourSteps.Full()).Count;
            // Comparing the whole sequence from 01 upwards catches a missing, repeated or
            // misplaced line, which a bare count could miss.
            Assert.Equal(Enumerable.Range(1, expectedSteps).Select(n => n.ToString("00")), steps.Select(m => m.Groups[1].Value));
            // One picture per step that ran, each a real frame of the window.
            var pictures = Directory.GetFiles(dir, "*.png").Select(f => Path.GetFileName(f)!).ToList();
            foreach (var step in steps.Where(m => m.Groups[4].Value == "ok"))
            {
                // The hyphen ties the file to the full two-digit number. No match gives null and
                // the message below; two matches make SingleOrDefault throw.
                var file = pictures.SingleOrDefault(f => f.StartsWith(step.Groups[1].Value + "-", StringComparison.Ordinal));
                Assert.True(file != null, $"no picture for step {step.Groups[1].Value} among {string.Join(", ", pictures)}");
                var shot = Shot.Load(Path.Combine(dir, file));
                Assert.True(shot.Width >= 320 && shot.Height >= 240, $"{file} is {shot.Width}×{shot.Height}");
            }
            // The map step's text must name the language in parentheses, which shows that the
            // locale set in the environment reached the game. Single also demands exactly one step
            // named map.
            Assert.Contains($"({language})", steps.Single(m => m.Groups[2].Value == "map").Groups[3].Value);
        }
        finally
        {
            // The last tour's pictures stay for a look after the run.
            var keep = Path.Combine(Path.GetTempPath(), $"hexfield-tour-last-{language.ToLowerInvariant()}");
            // Directory.Move refuses an existing target, so the folder kept from an earlier run
            // goes first. This happens after a failed run as well.
            if (Directory.Exists(keep)) Directory.Delete(keep, recursive: true);
            Directory.Move(dir, keep);
        }
    }

    // ---- the runner itself, headless: what a stuck or failing step does to the rest ----

    private sealed record Outcome(List<string> Lines, List<string> Pictures, int ExitCode, int Frames);

    private static Outcome RunHeadless(params TourStep[] steps)
    {
        var rt = Runtime.Reset();
        rt.Log.Echo = false;
        var output = new StringWriter();
        var pictures = new List<string>();
        bool quit = false;
        var play = new TourPlay(new InputDriver());
        // Pictures are only recorded as paths by the callback, so /pictures need not exist, and
        // quitting merely sets the flag that ends the loop.
        var runner = new TourRunner(steps, play, "/pictures", output, pictures.Add, () => quit = true);
        int frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is real time. A runner that never quits still returns what it printed so far,
        // and the caller's assertions then fail on it.
        while (!quit && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            runner.Feed(rt);
            rt.Step();
            frames++;
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        return new Outcome(lines, pictures, runner.ExitCode, frames);
    }

    private static IEnumerable Wait(int frames)
    {
        // Body yields this enumerable itself, so a passing step also needs the runner to work
        // through nested routines.
        yield return TourPlay.Frames(frames);
        yield return null;
    }

    private static TourStep Passing(string name, bool fromMap = false) =>
        new(name, $"{name} to pass", p => Body(p, $"{name} passed"), fromMap);

    private static IEnumerable Body(TourPlay p, string saw)
    {
        // Saw is set only after the nested wait has finished, so "passed" in the printed line
        // proves that the body ran to its end.
        yield return Wait(3);
        p.Saw = saw;
    }

    [Fact]
    public void Every_step_prints_one_line_and_writes_one_picture_and_a_clean_run_exits_0()
    {
        var run = RunHeadless(Passing("first"), Passing("second"));
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(["/pictures/01-first.png", "/pictures/02-second.png"], run.Pictures);
        // The last parenthesised part and the verdict are cut off, leaving only the fixed wording
        // to compare.
        Assert.Equal("step 02 second: expected second to pass, saw second passed", Regex.Replace(run.Lines[1], @" \([^()]*\) \[ok\]$", ""));
        Assert.StartsWith("tour: 2 of 2 steps", run.Lines[^1]);
    }

    [Fact]
    public void A_stuck_step_fails_at_its_timeout_and_the_steps_after_it_until_the_next_stretch_are_skipped()
    {
        static IEnumerable Stuck(TourPlay p)
        {
            p.Saw = "nothing happening";
            yield return TourPlay.Until(() => false, "a miracle");
        }
        static IEnumerable Throws(TourPlay p)
        {
            yield return null;
            throw TourPlay.Failure("the wrong thing");
        }
        // The condition in Stuck never holds, so only this limit ends the step. Its 0.2 seconds
        // appear as 0 in the line expected below.
        var stuck = new TourStep("stuck", "progress", Stuck) { TimeoutSeconds = 0.2 };
        // The next stretch begins on the map; without a game there is no way back, so it cannot run either.
        var run = RunHeadless(stuck, Passing("after"), new TourStep("throws", "anything", Throws), Passing("next stretch", fromMap: true));

        Assert.Equal(1, run.ExitCode);
        Assert.Matches(@"^step 01 stuck: expected progress, saw nothing happening \(timed out after 0 game seconds waiting for a miracle\) .*\[FAILED\]$", run.Lines[0]);
        Assert.Equal("step 02 after: skipped (an earlier step of this stretch failed) [--]", run.Lines[1]);
        Assert.Equal("step 03 throws: skipped (an earlier step of this stretch failed) [--]", run.Lines[2]);
        Assert.Contains(run.Lines, l => l.StartsWith("tour: going back to the map failed", StringComparison.Ordinal));
        // The failed step still gets its picture, while the skipped steps and the one that could
        // not start get none.
        Assert.Equal(["/pictures/01-stuck.png"], run.Pictures);
        Assert.Contains(run.Lines, l => l.StartsWith("tour: 0 of 4 steps", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_that_sees_the_wrong_thing_fails_with_what_it_saw()
    {
        static IEnumerable Throws(TourPlay p)
        {
            yield return null;
            throw TourPlay.Failure("the wrong thing");
        }
        // The text given to Failure must come out as what the step saw. The passing step before it
        // shows that a failure leaves earlier results alone, and two pictures mean the failing
        // step was captured as well.
        var run = RunHeadless(Passing("fine"), new TourStep("wrong", "the right thing", Throws));
        Assert.Equal(1, run.ExitCode);
        Assert.Matches(@"^step 02 wrong: expected the right thing, saw the wrong thing \(.*\) \[FAILED\]$", run.Lines[1]);
        Assert.Equal(2, run.Pictures.Count);
    }
}
