using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>What the map hands to the next match.</summary>
public sealed class PreGameData
{
    public int levelNumber;
    public TextAsset? levelJson;
    public GridStyleSheet? gss;
    public float botDifficulty;
    public DateTime startTime;
    /// <summary>A board tried out from the editor: it pays nothing and leaves progress and streak alone.</summary>
    public bool isTest;

    public void Clear()
    {
        levelNumber = 0;
        botDifficulty = 0f;
        levelJson = null;
        gss = null;
        startTime = DateTime.MinValue;
        isTest = false;
    }
}
