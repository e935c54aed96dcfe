/*
 * Builds one team's column of tops over time and puts its character on it. Init stores the
 * settings and starts IStack, which drops a top, raises the camera's target and moves the counter,
 * then waits before the next. After the last wait it spawns the character and raises OnFinished,
 * which ResultsScene waits for on its first stack before showing the end panel.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// One team's count after a match: its tops dropped one on another, faster and higher in pitch as the
/// stack grows, a running counter beside it, and the team's character on top at the end.
/// </summary>
public sealed class ResultsStack : Component
{
    public const float FIRST_WAIT = 0.35f;
    public const float WAIT_STEP = 0.05f;
    public const float MIN_WAIT = 0.05f;
    public const float FIRST_PITCH = 1f;
    public const float PITCH_STEP = 0.05f;
    public const float MAX_PITCH = 2f;
    public const float TURN_STEP = 5f;
    public const float AVATAR_START_SCALE = 0.2f;
    public const float AVATAR_GROW_TIME = 0.3f;

    public WorldLabel? counter;
    public ResultSceneCamera? cam;
    public GridStyleSheet? gss;
    public HexTeam team;
    public GameObject? avatarObject;
    /// <summary>
    /// ResultsScene sets this for the winner's stack only, so stacks growing together do not all
    /// tick.
    /// </summary>
    public bool playTic;

    /// <summary>Raised once, when the last top lies and the character stands on it.</summary>
    public event Action? OnFinished;

    /// <summary>
    /// The fields must be set before the routine starts, because IStack and the methods it calls
    /// read them.
    /// </summary>
    public void Init(GridStyleSheet gss, HexTeam team, int stackCount, ResultSceneCamera? cam, bool playTic)
    {
        this.gss = gss;
        this.team = team;
        this.cam = cam;
        this.playTic = playTic;
        // The counter climbs beside the stack, not with it.
        counter?.Transform.SetParent(null, true);
        StartRoutine(IStack(stackCount));
    }

    /// <summary>
    /// Null until the stack has finished, and still null afterwards if the team's style has no
    /// character template.
    /// </summary>
    public GameObject? GetAvatarObject() => avatarObject;

    private IEnumerator IStack(int count)
    {
        float h = gss!.hexTopHeight;
        var drop = Transform.Position;
        var label = counter != null ? counter.Transform.Position : drop;
        float rot = 0f, wait = FIRST_WAIT, pitch = FIRST_PITCH;
        for (int i = 0; i < count; i++)
        {
            // Centre of top i, measured from world height 0: with a thickness of 0.2 the centres
            // are 0.1, 0.3, 0.5.
            float y = h * 0.5f + h * i;
            drop.Y = y;
            label.Y = y;
            DropTile(drop, rot);
            cam?.HeightChange(y);
            if (playTic) AudioManager.PlayHexTic(pitch);
            if (counter != null)
            {
                counter.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
                // Moving for exactly the coming wait brings the counter level with this top as the
                // next one drops.
                counter.Transform.TweenMove(label, wait);
            }
            yield return Wait.Seconds(wait);
            // Waits run 0.35, 0.30, 0.25 and so on, reaching the 0.05 floor at about the seventh
            // top.
            wait = MathF.Max(MIN_WAIT, wait - WAIT_STEP);
            pitch = MathF.Min(MAX_PITCH, pitch + PITCH_STEP);
            rot += TURN_STEP;
        }
        // The character comes before the event because listeners fetch it through GetAvatarObject.
        // Here drop still holds the last top's centre.
        SpawnAvatar(drop);
        OnFinished?.Invoke();
    }

    public void DropTile(Vector3 to, float yRot)
    {
        if (team == HexTeam.TEAM_1) Haptics.SoftImpact();
        var go = gss!.hexTopTemplate!.Instantiate();
        var top = go.GetComponent<HexagonTileTop>();
        top?.SetMaterial(gss.GetTeamStyle(team).hexTopMat);
        top?.DOBounce();
        go.Transform.Position = to;
        go.Transform.Rotation = MathX.FromEuler(0f, yRot, 0f);
        // Parented last, keeping the world pose just set.
        go.Transform.SetParent(Transform, true);
    }

    public void SpawnAvatar(Vector3 pos)
    {
        var style = gss!.GetTeamStyle(team);
        if (style.characterTemplate == null) return;
        // Half a thickness above the top's centre is its upper face, where the character stands.
        var go = style.characterTemplate.Instantiate(new Vector3(pos.X, pos.Y + gss.hexTopHeight * 0.5f, pos.Z), Quaternion.Identity);
        var customization = go.GetComponent<HexagonCharacter>()?.customization ?? go.GetComponent<HexagonCharacterCustomization>();
        customization?.LoadModels(style.customizationData);
        go.Transform.LocalScale = new Vector3(AVATAR_START_SCALE);
        go.Transform.TweenScale(1f, AVATAR_GROW_TIME);
        go.Transform.SetParent(Transform, true);
        avatarObject = go;
    }
}
