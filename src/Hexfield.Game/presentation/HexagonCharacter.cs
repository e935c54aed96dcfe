using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// The small figure standing on a held cell. It idles, runs to a cloned cell, jumps to a cell it jumps to,
/// is flung up and shrinks away when its cell converts, and celebrates on the winner's stack.
/// </summary>
public sealed class HexagonCharacter : Component
{
    public const string IDLE = "Idle";
    public const string DEATH = "Death";
    public const string VICTORY = "Victory";
    public const float REST_TURN_TIME = 0.2f;
    public const float JUMP_POWER = 3f;
    public const float DEATH_HEIGHT = 3f;
    public const float DEATH_RISE_TIME = 0.25f;
    public const float DEATH_SHRINK_DELAY = 0.2f;
    public const float DEATH_SHRINK_TIME = 0.5f;
    public const float DEATH_SCALE = 0.01f;

    public HexagonCharacterCustomization? customization;
    public List<Animator> animators = new();

    private bool _dying;

    /// <summary>True between <see cref="Kill"/> and the figure's return to the pool.</summary>
    public bool IsDying => _dying;

    protected override void Awake()
    {
        if (animators.Count == 0) _AttemptAutoSetup();
    }

    protected override void Start()
    {
        // Figures made together must not idle in step.
        PlayAnimation(IDLE, Rng.Value);
    }

    public void PlayAnimation(string clipName, float normalizedTime = 0f)
    {
        for (int i = 0; i < animators.Count; i++) animators[i].Play(clipName, 0, normalizedTime);
    }

    public void Run(Vector3 pos, float time)
    {
        FaceAwayFrom(pos);
        Tween.CompleteAll(Transform);
        Transform.TweenMove(pos, time).OnComplete(_turnToRest);
    }

    public void Jump(Vector3 pos, float time)
    {
        FaceAwayFrom(pos);
        Tween.CompleteAll(Transform);
        Transform.TweenJump(pos, JUMP_POWER, 1, time).SetEase(Ease.Linear).OnComplete(_turnToRest);
    }

    // The models face −z, so pointing +z away from the destination makes the figure face where it goes.
    private void FaceAwayFrom(Vector3 pos)
    {
        var own = Transform.Position;
        var away = own - pos;
        if (away.LengthSquared() < 1e-12f) return;
        Transform.LookAt(own + Vector3.Normalize(away));
    }

    // Made with the figure (a method group or lambda passed to a tween is a new delegate every call, and a
    // figure's first move or death comes during play).
    private readonly Action _turnToRest, _despawn;

    public HexagonCharacter()
    {
        _turnToRest = TurnToRest;
        _despawn = () => Pool.Despawn(GameObject);
    }

    private void TurnToRest() => Transform.TweenRotate(Vector3.Zero, REST_TURN_TIME);

    /// <summary>Flings the figure up and shrinks it away; it gives itself back to the pool 0.7 s later.</summary>
    public void Kill()
    {
        _dying = true;
        Transform.EulerAngles = new Vector3(0f, Rng.Range(0f, 360f), 0f);
        PlayAnimation(DEATH, 0f);
        Transform.TweenMoveY(DEATH_HEIGHT, DEATH_RISE_TIME);
        Transform.TweenScale(DEATH_SCALE, DEATH_SHRINK_TIME).SetDelay(DEATH_SHRINK_DELAY).OnComplete(_despawn);
    }

    public void PlayVictory() => PlayAnimation(VICTORY, 0f);

    /// <summary>Every animator of the figure and its descendants.</summary>
    public void _AttemptAutoSetup()
    {
        animators.Clear();
        GameObject.GetComponentsInChildren(animators, includeInactive: true);
    }

    // A figure given back to the pool must not be moved later by what it was doing.
    protected override void OnDisable()
    {
        _dying = false;
        Tween.KillAll(Transform);
    }
}
