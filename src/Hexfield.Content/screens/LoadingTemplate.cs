/*
 * Builds the loading cover in code and returns its root object, with the parts that change wired
 * up on the way. The percentage label is the shared piece: both the LoadingScreenUi and the
 * ProgressFill on the bar's track receive it. Everything else is fixed decoration.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Game;
using static Hexfield.Content.UiKit;

namespace Hexfield.Content;

/// <summary>The loading cover: the whole screen in the game's blue, a row of team pieces, the word, the percentage and a bar.</summary>
public static class LoadingTemplate
{
    public static GameObject Build(Transform? parent)
    {
        var loading = Screen<LoadingScreenUi>(parent, ScreenTable.Loading);
        var root = loading.Transform;
        // Created first so that the pieces, words and bar, added later, draw over it.
        var back = new GameObject("Background", root).AddComponent<Picture>();
        back.Color = Color.FromHex("#2c3763");
        back.RectTransform.Stretch();

        var row = new GameObject("Pieces", root).AddComponent<RectTransform>();
        row.Place(Centre, new Vector2(560f, 110f), new Vector2(0f, 120f));
        Color[] teams = [Team1, Team2, Team3, Team4, Team5, Team6];
        for (int i = 0; i < teams.Length; i++)
            Icon(row.Transform, "Piece", Icons.Hexagon, teams[i], new Vector2((i + 0.5f) / teams.Length, 0.5f), new Vector2(80f, 80f), Vector2.Zero);

        var word = LocText(root, "Title", "Loading.Title", 54f, new Color(1f, 1f, 1f, 0.85f));
        word.RectTransform.Place(Centre, new Vector2(800f, 80f), new Vector2(0f, 0f));
        var progress = Text(root, "Progress", "0%", 96f, Color.White, bold: true);
        progress.RectTransform.Place(Centre, new Vector2(600f, 130f), new Vector2(0f, -110f));
        loading.progressText = progress;

        // A bar under the number that fills with it.
        const float barWidth = 640f, barHeight = 34f;
        // A corner radius of half the height, 17, rounds the ends fully.
        var track = Panel(root, "ProgressTrack", new Color(1f, 1f, 1f, 0.16f), barHeight * 0.5f);
        track.RaycastTarget = false;
        track.RectTransform.Place(Centre, new Vector2(barWidth, barHeight), new Vector2(0f, -210f));
        var fill = Panel(track.Transform, "ProgressFill", Team1, barHeight * 0.5f);
        fill.RaycastTarget = false;
        // Starts as wide as it is high, a round dot at the track's left end, and is anchored
        // there.
        fill.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(barHeight, barHeight), Vector2.Zero);
        var bar = track.GameObject.AddComponent<ProgressFill>();
        bar.percentLabel = progress;
        bar.fill = fill.RectTransform;
        // The track's own width, so a change to barWidth reaches both.
        bar.fullWidth = barWidth;
        return loading.GameObject;
    }
}
