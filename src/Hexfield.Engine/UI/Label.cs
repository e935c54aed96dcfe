using System.Numerics;

namespace Hexfield.Engine;

/// <summary>
/// A rich-text label (see <see cref="RichText"/> for its tags). The parsed characters are kept until the
/// text changes, and the layout until anything that moves glyphs changes, so a steady frame re-parses and
/// re-lays nothing.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private bool _richText = true;
    private RichChar[]? _chars;
    private float _fontSize = 36f;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wrap = true, _autoSize, _bold;
    private float _minSize = 18f, _maxSize = 72f, _lineSpacing = 1f;
    private FontAsset? _font;
    private SpriteSheet? _sprites;

    private TextLayout? _layout;
    private IFontMetrics? _layoutMetrics;
    private int _layoutVersion = -1;
    private Vector2 _layoutBox;

    public Label() => RaycastTarget = false;

    /// <summary>Counts every change that affects parsing or layout; backends key their caches on it.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            _chars = null;
            Version++;
        }
    }

    public bool RichTextEnabled { get => _richText; set { if (_richText != value) { _richText = value; _chars = null; Version++; } } }
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public TextAlignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Version++; } } }
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }
    public bool AutoSize { get => _autoSize; set => Set(ref _autoSize, value); }
    public float FontSizeMin { get => _minSize; set => Set(ref _minSize, value); }
    public float FontSizeMax { get => _maxSize; set => Set(ref _maxSize, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    /// <summary>The whole label in bold (as if wrapped in &lt;b&gt;).</summary>
    public bool Bold { get => _bold; set => Set(ref _bold, value); }

    /// <summary>The font; the default font when none is set.</summary>
    public FontAsset? Font { get => _font; set { if (_font != value) { _font = value; Version++; } } }

    /// <summary>The style material (plain, outline, drop outline, shadow); plain when none is set.</summary>
    public FontMaterial? FontSharedMaterial { get; set; }

    /// <summary>The pictures "&lt;sprite=N&gt;" shows.</summary>
    public SpriteSheet? SpriteSheet { get => _sprites; set { if (_sprites != value) { _sprites = value; Version++; } } }

    /// <summary>Parses to look up before parsing the text itself (rich text only).</summary>
    public RichTextCache? SharedParses { get; set; }

    public FontAsset EffectiveFont => _font ?? FontAsset.Default;

    /// <summary>The parsed text, kept until the text changes.</summary>
    public RichChar[] Characters => _chars ??= Parse();

    // The last few texts with their parses: a label that takes turns between a few texts (whose turn it
    // is) parses each of them once.
    private const int Remembered = 6;
    private (string Text, bool Rich, RichChar[] Chars)[]? _recent;
    private int _nextRecent;

    private RichChar[] Parse()
    {
        if (_richText && SharedParses != null && SharedParses.TryGet(_text, out var shared)) return shared;
        _recent ??= new (string, bool, RichChar[])[Remembered];
        for (int i = 0; i < _recent.Length; i++)
        {
            var (text, rich, chars) = _recent[i];
            if (chars != null && rich == _richText && text == _text) return chars;
        }
        var parsed = RichText.Parse(_text, _richText);
        _recent[_nextRecent] = (_text, _richText, parsed);
        _nextRecent = (_nextRecent + 1) % Remembered;
        return parsed;
    }

    /// <summary>The layout for the label's current rectangle, measured with the given metrics (cached).</summary>
    public TextLayout GetLayout(IFontMetrics? metrics = null)
    {
        metrics ??= SimpleFontMetrics.Instance;
        var box = RectTransform.Rect.Size;
        _layout ??= new TextLayout();
        if (_layoutVersion != Version || _layoutMetrics != metrics || _layoutBox != box)
        {
            var settings = new TextSettings(_fontSize, box, _alignment, _wrap, _autoSize, _minSize, _maxSize, _lineSpacing, _bold);
            _layout.Build(Characters, settings, metrics, _sprites);
            _layoutVersion = Version;
            _layoutMetrics = metrics;
            _layoutBox = box;
        }
        return _layout;
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Version++;
    }
}
