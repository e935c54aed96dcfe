using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// A small note over every scene while the progress cannot be saved (the store tries again at the next save):
/// it never takes a press, and it goes as soon as a save lands.
/// </summary>
public sealed class SaveNoticeUi : Component
{
    public const string DISK_FULL_TEXT = "SaveError.DiskFull";
    public const string READ_ONLY_TEXT = "SaveError.ReadOnly";
    public const string NO_FOLDER_TEXT = "SaveError.NoFolder";
    public const string OTHER_TEXT = "SaveError.Other";

    /// <summary>The card that is shown and hidden.</summary>
    public GameObject? note;
    public LocalizerText? text;

    private SaveTrouble _shown;

    public static string TextId(SaveTrouble trouble) => trouble switch
    {
        SaveTrouble.DiskFull => DISK_FULL_TEXT,
        SaveTrouble.ReadOnly => READ_ONLY_TEXT,
        SaveTrouble.NoFolder => NO_FOLDER_TEXT,
        _ => OTHER_TEXT,
    };

    public bool Showing => note != null && note.ActiveSelf;

    protected override void Start() => note?.SetActive(false);

    protected override void Update()
    {
        var trouble = Runtime.Current.Service<PreferencesStore>().Trouble;
        if (trouble == _shown || note == null) return;
        _shown = trouble;
        if (trouble == SaveTrouble.None)
        {
            note.SetActive(false);
            return;
        }
        if (text != null)
        {
            text.locId = TextId(trouble);
            text.Apply();
        }
        note.SetActive(true);
    }
}
