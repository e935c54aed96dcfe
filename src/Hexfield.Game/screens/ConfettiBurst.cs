using System.Numerics;
using Hexfield.Engine;

namespace Hexfield.Game;

/// <summary>
/// Confetti for the interface: paper strips thrown up from the bottom edge of the element's rectangle that
/// tumble and fall. The strips are made once and reused, so a burst allocates nothing.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public int count = 110;
    public float lifetime = 4f;
    public float gravity = 900f;
    /// <summary>Air drag per second: strong, so the strips shoot up, hang near the top and then drift down slowly.</summary>
    public float drag = 2.6f;
    public float minSpeed = 2500f, maxSpeed = 3400f;
    public Vector2 pieceSize = new(18f, 30f);
    public Color[] colors = [Color.White];

    private struct Piece
    {
        public Vector2 Position, Velocity;
        public float Spin, Angle, Age, Flutter;
    }

    private Piece[] _pieces = [];
    private Picture[] _pictures = [];
    private readonly Random _random = new();
    private bool _playing;

    public bool IsPlaying => _playing;

    protected override void Awake()
    {
        _pieces = new Piece[count];
        _pictures = new Picture[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Confetti", Transform);
            var p = go.AddComponent<Picture>();
            p.RaycastTarget = false;
            p.CornerRadius = 3f;
            p.Color = colors.Length > 0 ? colors[i % colors.Length] : Color.White;
            p.RectTransform.Place(new Vector2(0.5f, 0.5f), pieceSize, Vector2.Zero);
            go.SetActive(false);
            _pictures[i] = p;
        }
    }

    public void Play()
    {
        var rt = GetComponent<RectTransform>();
        var size = rt?.Size ?? new Vector2(1920f, 1080f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            float x = (float)(_random.NextDouble() - 0.5) * size.X;
            // Thrown up and a little towards the middle, each at its own speed.
            float angle = (90f + (float)(_random.NextDouble() - 0.5) * 50f - x / size.X * 30f) * MathF.PI / 180f;
            float speed = MathX.Lerp(minSpeed, maxSpeed, (float)_random.NextDouble()) * size.Y / 1080f;
            _pieces[i] = new Piece
            {
                Position = new Vector2(x, -size.Y * 0.5f - pieceSize.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Spin = (float)(_random.NextDouble() - 0.5) * 720f,
                Angle = (float)_random.NextDouble() * 360f,
                Age = -(float)_random.NextDouble() * 0.35f,
                Flutter = (float)_random.NextDouble() * 6.28f,
            };
            _pictures[i].GameObject.SetActive(false);
        }
        _playing = true;
    }

    public void Stop()
    {
        _playing = false;
        for (int i = 0; i < _pictures.Length; i++) _pictures[i].GameObject.SetActive(false);
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!_playing) return;
        float dt = Time.DeltaTime;
        bool any = false;
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _pieces[i];
            p.Age += dt;
            var picture = _pictures[i];
            if (p.Age < 0f) { any = true; continue; }
            if (p.Age > lifetime)
            {
                if (picture.GameObject.ActiveSelf) picture.GameObject.SetActive(false);
                continue;
            }
            any = true;
            // Air drag lets the strips drift down slowly once they have lost their throw.
            p.Velocity.Y -= gravity * dt;
            p.Velocity *= MathF.Max(0f, 1f - drag * dt);
            p.Position += p.Velocity * dt + new Vector2(MathF.Sin(p.Age * 4f + p.Flutter) * 90f * dt, 0f);
            p.Angle += p.Spin * dt;
            if (!picture.GameObject.ActiveSelf) picture.GameObject.SetActive(true);
            picture.RectTransform.AnchoredPosition = p.Position;
            // Turning about the strip's long axis shows it edge-on now and then.
            float flip = MathF.Abs(MathF.Cos(p.Age * 7f + p.Flutter));
            picture.Transform.LocalRotation = MathX.FromEuler(0f, 0f, p.Angle);
            picture.Transform.LocalScale = new Vector3(0.25f + 0.75f * flip, 1f, 1f);
            float fade = Math.Clamp((lifetime - p.Age) / 0.8f, 0f, 1f);
            picture.Alpha = fade;
        }
        if (!any) _playing = false;
    }
}
