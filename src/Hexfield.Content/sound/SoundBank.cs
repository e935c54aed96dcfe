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

/// <summary>
/// Renders the game's sounds once per process and keeps them: the clips are plain data, so every world (and
/// every test) shares them. The effects are rendered in parallel on first use; the songs, which no one hears
/// before a match starts, render on worker threads meanwhile, and a song read before it is done waits for it.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private static readonly (string Name, Func<float[]> Render)[] EffectRecipes =
    [
        ("button", Effects.ButtonClick), ("star", Effects.Star), ("coin", Effects.Coin), ("purchase", Effects.Purchase),
        ("level complete", Effects.LevelComplete), ("level loss", Effects.LevelLoss), ("hand clap", Effects.HandClap),
        ("error", Effects.Error), ("hex jump", Effects.HexJump), ("hex clone", Effects.HexClone),
        ("hex turn", Effects.HexTurn), ("tap hex", Effects.TapHex), ("hex tic", Effects.HexTic),
    ];

    private static readonly Lazy<SoundSet> Cached = new(Render, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The clips, rendered on first use.</summary>
    public static SoundSet Sounds => Cached.Value;

    /// <summary>Renders a fresh set (the sound check uses this; the game uses <see cref="Sounds"/>).</summary>
    public static SoundSet Render()
    {
        var songs = Songs.All.Select(recipe =>
        {
            var rendering = Task.Run(() => recipe.Render(recipe.NewScore()));
            return new AudioClip(recipe.Name, recipe.FrameCount, 1, SampleRate, () => rendering.GetAwaiter().GetResult());
        }).ToArray();

        var fx = new AudioClip[EffectRecipes.Length];
        Parallel.For(0, fx.Length, i => fx[i] = new AudioClip(EffectRecipes[i].Name, EffectRecipes[i].Render(), 1, SampleRate));
        return new SoundSet(fx[0], fx[1], fx[2], fx[3], fx[4], fx[5], fx[6], fx[7], fx[8], fx[9], fx[10], fx[11], fx[12], songs);
    }
}
