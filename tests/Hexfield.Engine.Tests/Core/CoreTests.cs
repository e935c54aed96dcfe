/*
 * Exercises the engine's core: component lifecycle, scene loading, pooling, routines, transforms
 * and the log. The tests drive the current runtime by hand with Step, StepFrames, StepSeconds or
 * StepUntil, and compare what happened with an exact expected order. Lifecycle tests read a static
 * call list that Recorder components append to, while routine tests read a log kept by their own
 * host. Since the runtime and that list outlive a single test, each test that uses them must start
 * by resetting them.
 */
using System.Collections;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Engine.Tests.Core;

/// <summary>
/// Writes each lifecycle callback it receives to one shared list as "label:callback", so a test can
/// check order across several objects. A callback that runs before Label is set shows up with
/// nothing before the colon.
/// </summary>
internal sealed class Recorder : Component
{
    public static readonly List<string> Calls = new();
    public string Label = "";
    protected override void Awake() => Calls.Add($"{Label}:Awake");
    protected override void OnEnable() => Calls.Add($"{Label}:OnEnable");
    protected override void Start() => Calls.Add($"{Label}:Start");
    protected override void Update() => Calls.Add($"{Label}:Update");
    protected override void LateUpdate() => Calls.Add($"{Label}:LateUpdate");
    protected override void OnDisable() => Calls.Add($"{Label}:OnDisable");
    protected override void OnDestroy() => Calls.Add($"{Label}:OnDestroy");
}

[Collection("Runtime")]
public class LifecycleTests
{
    /// <summary>
    /// Runs before each test. The call list is static and is not part of the runtime, so it is
    /// cleared separately.
    /// </summary>
    public LifecycleTests()
    {
        Runtime.Reset();
        Recorder.Calls.Clear();
    }

    [Fact]
    public void Template_fields_are_set_before_Awake_and_lifecycle_runs_in_order()
    {
        // Holds the label as read back inside the builder. That Awake ran after the label was set
        // is shown by the "a:" prefix in the first expected list.
        string? seenInAwake = null;
        var t = new Template("probe", parent =>
        {
            var go = new GameObject("probe", parent);
            var r = go.AddComponent<Recorder>();
            Assert.Empty(Recorder.Calls); // nothing woke while building
            r.Label = "a";
            seenInAwake = r.Label;
            return go;
        });
        var obj = t.Instantiate();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Recorder.Calls);
        // Start is held back until the first frame, where it comes before that frame's Update.
        Runtime.Current.Step();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Recorder.Calls);
        Recorder.Calls.Clear();
        GameObject.Destroy(obj);
        Assert.Empty(Recorder.Calls); // deferred to the end of the frame
        // The object marked for destruction still gets a full frame, Update and LateUpdate, before
        // OnDisable and OnDestroy.
        Runtime.Current.Step();
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Recorder.Calls);
        Assert.True(obj.IsDestroyed);
        Assert.Equal("a", seenInAwake);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_delayed_destroy_waits()
    {
        var go = new GameObject("x");
        // Deactivated before the component is added, so AddComponent cannot wake it, and the two
        // frames that follow call nothing on it.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Label = "b";
        Runtime.Current.StepFrames(2);
        Assert.Empty(Recorder.Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "b:Awake", "b:OnEnable" }, Recorder.Calls);
        GameObject.Destroy(go, 0.5f);
        // The delay runs on stepped time: at 0.4 s the object must still be there, and at 0.6 s it
        // must be gone.
        Runtime.Current.StepSeconds(0.4f);
        Assert.False(go.IsDestroyed);
        Runtime.Current.StepSeconds(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Scene_load_keeps_survivors_and_destroys_the_rest()
    {
        GameObject? survivor = null, local = null;
        SceneManager.Register(SceneDefinition.Simple("A", 0, () =>
        {
            survivor = new GameObject("keep");
            survivor.AddComponent<Recorder>().Label = "keep";
            // Marks the object to outlive the scene that built it; "local" is made the same way
            // without the mark and must go.
            GameObject.DontDestroyOnLoad(survivor);
            local = new GameObject("local");
            local.AddComponent<Recorder>().Label = "local";
        }));
        SceneManager.Register(SceneDefinition.Simple("B", 1, () => new GameObject("b-object")));
        Runtime.Current.Scenes.LoadNow("A");
        // Asks for scene B by its build index, 1; the test steps one frame before looking for the
        // result.
        SceneManager.LoadScene(1);
        Runtime.Current.Step();
        Assert.False(survivor!.IsDestroyed);
        Assert.True(local!.IsDestroyed);
        Assert.Contains("local:OnDestroy", Recorder.Calls);
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("b-object"));
    }

    [Fact]
    public void Async_load_reports_rising_progress_and_wakes_the_scene_at_the_end()
    {
        // The estimate of 4 matches the four yields in BuildBig, which lets progress be reported
        // in between.
        SceneManager.Register(new SceneDefinition("Big", 2, BuildBig, estimatedSteps: 4));
        var op = SceneManager.LoadSceneAsync("Big");
        var seen = new List<float>();
        Assert.True(Runtime.Current.Scenes.IsLoading);
        // The condition doubles as a probe, noting the progress each time it is asked; 50 bounds
        // the frames so that a stuck load fails instead of hanging.
        Runtime.Current.StepUntil(() => { seen.Add(op.Progress); return op.IsDone; }, 50);
        Assert.True(op.IsDone);
        Assert.False(Runtime.Current.Scenes.IsLoading);
        Assert.Equal(1f, op.Progress);
        Assert.True(seen.Count >= 4);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // A load that jumped straight from 0 to 1 would pass the rising check above, so one value
        // strictly between is required too.
        Assert.Contains(seen, p => p > 0f && p < 1f);
        Assert.Equal(4, Recorder.Calls.Count(c => c.EndsWith(":Awake")));

        // Builds one object per step. The list must still be empty at every step, because the
        // scene's objects wake together only when the whole build is done.
        static IEnumerator BuildBig()
        {
            for (int i = 0; i < 4; i++)
            {
                new GameObject($"part{i}").AddComponent<Recorder>().Label = $"p{i}";
                Assert.Empty(Recorder.Calls);
                yield return null;
            }
        }
    }

    [Fact]
    public void Pool_reuses_objects_and_reruns_enable()
    {
        var t = new Template("pooled", p =>
        {
            var go = new GameObject("pooled", p);
            go.AddComponent<Recorder>().Label = "p";
            return go;
        });
        var first = Pool.Spawn(t, Vector3.One, Quaternion.Identity);
        // Despawning deactivates the object and parks it, and the next spawn must hand back that
        // same object.
        Pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Recorder.Calls.Clear();
        var second = Pool.Spawn(t, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.Same(first, second);
        // Awake ran on the first spawn and must not run again; a reused object only gets OnEnable,
        // so state to be renewed for each use belongs there.
        Assert.Equal(new[] { "p:OnEnable" }, Recorder.Calls);
        Assert.Equal(new Vector3(2, 0, 0), second.Transform.Position);
        // A delayed despawn: still active after 0.5 s, parked after 1.1 s.
        Pool.Despawn(second, 1f);
        Runtime.Current.StepSeconds(0.5f);
        Assert.True(second.ActiveSelf);
        Runtime.Current.StepSeconds(0.6f);
        Assert.False(second.ActiveSelf);
        // Two spawns, but never two objects out at once, so the high-water mark stays at 1.
        Assert.Equal(1, Runtime.Current.Service<ObjectPool>().HighWater(t));
    }

    [Fact]
    public void Warming_makes_parked_objects_whose_start_waits_for_their_first_spawn()
    {
        var t = new Template("warm", p =>
        {
            var go = new GameObject("warm", p);
            go.AddComponent<Recorder>().Label = "w";
            return go;
        });
        var pool = Runtime.Current.Service<ObjectPool>();
        // One object is spawned and stepped first, so that its own Start is over before the list
        // is cleared and any later "w:Start" must come from a warmed object.
        Pool.Spawn(t, Vector3.Zero, Quaternion.Identity);
        Runtime.Current.Step();
        Recorder.Calls.Clear();

        var prepared = new List<GameObject>();
        // The number is a total to reach, not a number to add: one exists, so two are made. The
        // callback sees each while it is still active, before it is parked.
        Pool.Warm(t, 3, go => { Assert.True(go.ActiveSelf); prepared.Add(go); });
        Pool.Warm(t, 2); // it already has as many
        Assert.Equal(2, prepared.Count); // the one in use counts towards the three
        Assert.Equal(3, pool.TotalCreated);
        Assert.Equal(1, pool.InUse(t));
        // Warming raises the high-water mark to 3 although only one object is in use.
        Assert.Equal(3, pool.HighWater(t));
        Assert.All(prepared, go => Assert.False(go.ActiveSelf));
        // Both new objects wake before either is disabled, which is why the two OnDisable calls
        // come last.
        Assert.Equal(new[] { "w:Awake", "w:OnEnable", "w:Awake", "w:OnEnable", "w:OnDisable", "w:OnDisable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        Runtime.Current.Step();
        // The list is not empty here, since the spawned object keeps updating; only Start must be
        // missing.
        Assert.DoesNotContain("w:Start", Recorder.Calls);

        Recorder.Calls.Clear();
        var first = Pool.Spawn(t, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Contains(first, prepared);
        Assert.Equal(3, pool.TotalCreated);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Runtime.Current.Step();
        // Filtered because the object already in use adds its own update calls. The warmed one is
        // enabled by the spawn and started in the next frame.
        Assert.Equal(["w:OnEnable", "w:Start"], Recorder.Calls.Where(c => c is "w:OnEnable" or "w:Start"));
    }
}

/// <summary>
/// Gives the routine tests a known timeline: Outer runs Inner to its end, which takes one frame,
/// then waits one game second, logging each stage it passes.
/// </summary>
internal sealed class RoutineHost : Component
{
    public readonly List<string> Log = new();

    public IEnumerator Outer()
    {
        Log.Add("outer-start");
        yield return Inner();
        Log.Add("outer-after-inner");
        yield return Wait.Seconds(1f);
        Log.Add("outer-end");
    }

    private IEnumerator Inner()
    {
        Log.Add("inner");
        yield return null;
        Log.Add("inner-end");
    }
}

[Collection("Runtime")]
public class RoutineTests
{
    public RoutineTests() => Runtime.Reset();

    [Fact]
    public void Routines_nest_wait_game_seconds_and_stand_still_at_time_scale_zero()
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var r = host.StartRoutine(host.Outer());
        // StartRoutine runs the routine at once up to its first real pause, the yield null inside
        // Inner, before any frame is stepped.
        Assert.Equal(new[] { "outer-start", "inner" }, host.Log);
        Runtime.Current.Step();
        // One frame finishes Inner and carries Outer on to its next wait in that same frame, so
        // nesting costs no extra frame.
        Assert.Equal("outer-after-inner", host.Log[^1]);
        Time.TimeScale = 0f;
        // Five seconds of frames pass, but at scale 0 no game time does, so the one-second wait
        // makes no headway.
        Runtime.Current.StepSeconds(5f);
        Assert.False(r.IsDone);
        Time.TimeScale = 1f;
        // A little over a second, so that rounding in the summed frame times cannot leave the wait
        // just short.
        Runtime.Current.StepSeconds(1.02f);
        Assert.True(r.IsDone);
        Assert.Equal("outer-end", host.Log[^1]);
    }

    [Fact]
    public void Routines_end_with_their_owner()
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var r = host.StartRoutine(host.Outer());
        // Deactivating the owner ends its routine at once, with no frame in between; the second
        // half checks the same for immediate destruction.
        host.GameObject.SetActive(false);
        Assert.True(r.IsDone);
        host.GameObject.SetActive(true);
        var r2 = host.StartRoutine(host.Outer());
        GameObject.DestroyImmediate(host.GameObject);
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void A_stopped_or_finished_routines_handle_stays_done_and_stops_nothing_once_its_runner_is_reused()
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var stopped = host.StartRoutine(host.Outer());
        stopped.Stop();
        var finished = host.StartRoutine(host.Outer());
        Runtime.Current.StepSeconds(1.1f);
        Assert.True(stopped.IsDone && finished.IsDone);

        // Both runners are free again: the next two routines run on them.
        host.Log.Clear();
        var a = host.StartRoutine(host.Outer());
        var b = host.StartRoutine(host.Outer());
        // Both old handles belong to runs that are over. If a handle merely pointed at its runner,
        // these calls would stop a or b, which now use those runners.
        stopped.Stop();
        finished.Stop();
        host.StopRoutine(stopped);
        Assert.False(a.IsDone || b.IsDone);
        Assert.True(stopped.IsDone && finished.IsDone);
        Runtime.Current.StepSeconds(1.1f);
        Assert.Equal(2, host.Log.Count(l => l == "outer-end"));

        // A routine waiting on a stale handle goes straight on.
        var waiter = host.StartRoutine(WaitOn(stopped, host.Log));
        // The wait ends inside StartRoutine itself, without a frame being stepped.
        Assert.True(waiter.IsDone);
        Assert.Equal("waited", host.Log[^1]);
        Assert.Equal(0, Runtime.Current.RunningRoutineCount);
    }

    [Fact]
    public void Routines_waiting_frames_side_by_side_each_keep_their_own_count()
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var everyThird = Wait.Frames(3); // one instance, yielded by two routines out of step
        int[] resumed = new int[5];
        host.StartRoutine(Every(null, resumed, 0));
        host.StartRoutine(Every(null, resumed, 1));
        host.StartRoutine(Every(Wait.NextFrame, resumed, 2));
        host.StartRoutine(Every(everyThird, resumed, 3));
        Runtime.Current.Step();
        host.StartRoutine(Every(everyThird, resumed, 4));

        Runtime.Current.StepFrames(60);
        // The first three resume on every frame, 1 + 60 = 61 times. Slot 3 has seen 61 frames and
        // slot 4 has seen 60, and both give 20 whole rounds of three. A count kept in the shared
        // wait object would be advanced by both routines and come out wrong.
        Assert.Equal([61, 61, 61, 20, 20], resumed);
    }

    /// <summary>
    /// Never ends by itself; it yields the same object on each round and counts how often it is
    /// resumed.
    /// </summary>
    private static IEnumerator Every(object? wait, int[] resumed, int slot)
    {
        while (true)
        {
            yield return wait;
            resumed[slot]++;
        }
    }

    private static IEnumerator WaitOn(Routine r, List<string> log)
    {
        yield return r;
        log.Add("waited");
    }
}

/// <summary>
/// Not in the Runtime collection, so it leans on the assembly-wide ban on parallel tests; the tests
/// here that make game objects reset the runtime themselves.
/// </summary>
public class TransformTests
{
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(300f, 45f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.FromEuler(x, y, z);
        // Different angle triples can describe one rotation, as (0, 180, 0) and (180, 0, 180) do,
        // so the rotations are compared and not the angles.
        var back = MathX.FromEuler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Yaw_turns_forward_towards_plus_x_and_look_at_points_forward()
    {
        Runtime.Reset();
        var go = new GameObject("t");
        go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(go.Transform.Forward, Vector3.UnitX) < 1e-4f);
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LookAt(new Vector3(1, 2, 10));
        Assert.True(Vector3.Distance(go.Transform.Forward, Vector3.UnitZ) < 1e-4f);
        // The target is 2 below and only 0.001 ahead, close to the straight-down case where the up
        // direction no longer settles the roll, yet not exactly vertical.
        go.Transform.LookAt(new Vector3(1, 0, 3) + new Vector3(0, 0, 0.001f));
        Assert.True(go.Transform.Forward.Y < -0.99f);
    }

    [Fact]
    public void Parenting_keeps_or_drops_the_world_placement()
    {
        Runtime.Reset();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 1, 1);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(child.Transform.Position, new Vector3(1, 1, 1)) < 1e-4f);
        // With the parent scaled by 2, a world scale of 1 means the child's local scale has to be
        // halved on attaching.
        Assert.True(Vector3.Distance(child.Transform.LossyScale, Vector3.One) < 1e-4f);
        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // (0,0,1) scaled by 2 and turned 90° about y lands at +x 2 from the parent.
        Assert.True(Vector3.Distance(other.Transform.Position, new Vector3(12, 0, 0)) < 1e-4f);
    }
}

[Collection("Runtime")]
public class LogTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Development_lines_are_kept_always_and_reach_the_console_only_in_a_development_build(bool development)
    {
        var rt = Runtime.Reset();
        Hexfield.Engine.Platform.DevelopmentOverride = development;
        var console = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the old writer is put back in finally,
        // even when logging throws.
        Console.SetError(console);
        try
        {
            Log.Development("area 3 4 opened");
            Log.Info("a line for everyone");
        }
        finally
        {
            Console.SetError(before);
        }
        // The stored lines must be the same in both kinds of build; only what reaches the console
        // depends on the flag.
        Assert.Equal(["area 3 4 opened", "a line for everyone"], rt.Log.Lines.Select(l => l.Text));
        Assert.Equal(development, console.ToString().Contains("area 3 4 opened"));
        Assert.Contains("a line for everyone", console.ToString());
    }
}
