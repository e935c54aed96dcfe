/*
 * Assembles the game's audio object. Build puts an AudioManager on a new GameObject, hangs its
 * sources below it and fills its clips from SoundBank.Sounds, while Template wraps Build under
 * TemplateName so that instantiating it yields a manager with its references already set.
 */
using Hexfield.Engine;
using Hexfield.Game;

namespace Hexfield.Content;

/// <summary>The audio manager's object as authored: three sources and every clip and song.</summary>
public static class AudioManagerContent
{
    public const string TemplateName = "AudioManager";

    public static readonly Template Template = new(TemplateName, Build);

    /// <summary>Builds the audio manager under <paramref name="parent"/>; it wakes once the template returns.</summary>
    public static GameObject Build(Transform? parent)
    {
        var sounds = SoundBank.Sounds;
        var go = new GameObject("AudioManager", parent);
        var am = go.AddComponent<AudioManager>();
        am.musicSource = Source(go, "Music");
        am.sfxSource = Source(go, "Sfx");
        am.sfxSourcePitch = Source(go, "SfxPitch");
        am.buttonClip = sounds.ButtonClick;
        am.starClip = sounds.Star;
        am.coinClip = sounds.Coin;
        am.purchaseClip = sounds.Purchase;
        am.levelComplete = sounds.LevelComplete;
        am.levelLoss = sounds.LevelLoss;
        am.handClap = sounds.HandClap;
        am.errorClip = sounds.Error;
        am.hexJump = sounds.HexJump;
        am.hexClone = sounds.HexClone;
        am.hexTurn = sounds.HexTurn;
        am.tapHex = sounds.TapHex;
        am.hexTic = sounds.HexTic;
        // The spread copies the songs into a new collection, so reordering the manager's leaves
        // the bank's own alone.
        am.songs = [.. sounds.Songs];
        return go;
    }

    /// <summary>
    /// Gives the source a named child object of its own.
    /// </summary>
    private static AudioSource Source(GameObject parent, string name) =>
        new GameObject(name, parent.Transform).AddComponent<AudioSource>();
}
