using Hexfield.Engine;

namespace Hexfield.Content;

/// <summary>Every clip of the game, rendered by our synthesiser.</summary>
public sealed record SoundSet(
    AudioClip ButtonClick, AudioClip Star, AudioClip Coin, AudioClip Purchase, AudioClip LevelComplete,
    AudioClip LevelLoss, AudioClip HandClap, AudioClip Error, AudioClip HexJump, AudioClip HexClone,
    AudioClip HexTurn, AudioClip TapHex, AudioClip HexTic, IReadOnlyList<AudioClip> Songs)
{
    public IEnumerable<AudioClip> Effects =>
        [ButtonClick, Star, Coin, Purchase, LevelComplete, LevelLoss, HandClap, Error, HexJump, HexClone, HexTurn, TapHex, HexTic];

    public IEnumerable<AudioClip> All => Effects.Concat(Songs);
}

/// <summary>An effect: its length is fixed up front, its recipe fills a buffer of that length.</summary>
internal sealed record EffectRecipe(string Name, float Seconds, Func<float[], float[]> Render)
{
    public int FrameCount => (int)(Seconds * SoundBank.SampleRate);
}

/// <summary>
/// The game's sounds, made once per process and shared by every world (and every test): clips are plain data.
/// Asking for them costs nothing at start-up: every clip knows its length at once and renders on a worker
/// thread a little after start-up; the first play of a clip that is not done yet waits for it.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private static readonly EffectRecipe[] EffectRecipes =
    [
        new("button", 0.09f, Effects.ButtonClick), new("star", 1.1f, Effects.Star), new("coin", 0.5f, Effects.Coin),
        new("purchase", 0.9f, Effects.Purchase), new("level complete", 2.3f, Effects.LevelComplete),
        new("level loss", 2.3f, Effects.LevelLoss), new("hand clap", 1.5f, Effects.HandClap),
        new("error", 0.42f, Effects.Error), new("hex jump", 0.5f, Effects.HexJump), new("hex clone", 0.16f, Effects.HexClone),
        new("hex turn", 0.22f, Effects.HexTurn), new("tap hex", 0.08f, Effects.TapHex), new("hex tic", 0.2f, Effects.HexTic),
    ];

    private static readonly Lazy<SoundSet> Cached = new(Render, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The clips; the first call starts rendering them.</summary>
    public static SoundSet Sounds => Cached.Value;

    /// <summary>
    /// Clips begin rendering this long after the first settled picture (without a window, after the set is
    /// made), so the cores are the first frames' however slow they are (nothing sounds before the player's
    /// first press, and no song before a match). Playing a clip sooner renders it on the spot: an effect in a
    /// few milliseconds.
    /// </summary>
    public static readonly TimeSpan EffectsAfter = TimeSpan.FromSeconds(1), SongsAfter = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Whether clips render ahead of their first play. A headless simulation clears it before the first clip is
    /// asked for: its plays are only recorded, no sample is ever read (a clip's length is known without them), so
    /// rendering every effect and song would cost each process a core-second for nothing. The game keeps it.
    /// </summary>
    public static bool RenderAhead { get; set; } = true;

    /// <summary>A fresh set, rendering in the background (the sound check uses this; the game uses <see cref="Sounds"/>).</summary>
    public static SoundSet Render()
    {
        var fx = EffectRecipes.Select(r => Later(r.Name, r.FrameCount, () => r.Render(new float[r.FrameCount]), EffectsAfter)).ToArray();
        var songs = Songs.All.Select(r => Later(r.Name, r.FrameCount, () => r.Render(r.NewScore()), SongsAfter)).ToArray();
        return new SoundSet(fx[0], fx[1], fx[2], fx[3], fx[4], fx[5], fx[6], fx[7], fx[8], fx[9], fx[10], fx[11], fx[12], songs);
    }

    // Rendered once, by a worker after the delay or by whoever needs the samples first (who then waits for it).
    private static AudioClip Later(string name, int frames, Func<float[]> render, TimeSpan after)
    {
        var samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        if (RenderAhead) AfterFirstFrame.Run(() => Task.Delay(after).ContinueWith(_ => samples.Value, TaskScheduler.Default));
        return new AudioClip(name, frames, 1, SampleRate, () => samples.Value);
    }
}
