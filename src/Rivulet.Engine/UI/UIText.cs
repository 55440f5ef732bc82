namespace Rivulet.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text laid out in the element's rect. With <see cref="RichText"/> on, <see cref="Runs"/> holds the
/// text cut into styled runs (parsed again only when the text changes). Font sizes are in canvas
/// units. The engine cannot measure glyphs, so with <see cref="AutoSize"/> the host measures and picks
/// the size with <see cref="ChooseFontSize"/>.
/// </summary>
public sealed class UIText : UIGraphic
{
    private string text = "";
    [NonSerialized] private List<TextRun>? runs;
    [NonSerialized] private string? parsedText;
    [NonSerialized] private bool parsedRich;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at the rect's width; otherwise text runs past it.</summary>
    public bool Wrap { get; set; } = true;
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 20f;
    public float MaxFontSize { get; set; } = 60f;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>A soft shadow under the letters (white text on colour keeps its contrast); none when null.</summary>
    public Color? Shadow { get; set; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Labels usually let the pointer through to the button they sit on.</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>The text as styled runs, in reading order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs == null || !ReferenceEquals(parsedText, text) || parsedRich != RichText)
            {
                runs ??= new List<TextRun>();
                runs.Clear();
                UI.RichText.Parse(text, runs, RichText);
                parsedText = text;
                parsedRich = RichText;
            }
            return runs;
        }
    }

    /// <summary>The colour a run is drawn in: its own (faded with the element) or the element's.</summary>
    public Color RunColor(in TextRun run)
    {
        var draw = DrawColor;
        if (run.Color is not { } own) return draw;
        var t = Tint;
        return new Color(own.R * t.R, own.G * t.G, own.B * t.B, own.A * draw.A);
    }

    /// <summary>
    /// <see cref="FontSize"/>, or with <see cref="AutoSize"/> the largest whole size between
    /// <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> for which <paramref name="fits"/> says yes
    /// (the minimum if none fits).
    /// </summary>
    public float ChooseFontSize(Func<float, bool> fits)
    {
        if (!AutoSize) return FontSize;
        int lo = (int)MathF.Ceiling(Math.Max(1f, MinFontSize)), hi = (int)MathF.Floor(Math.Max(MinFontSize, MaxFontSize));
        if (lo > hi) return MinFontSize;
        int best = lo;
        if (!fits(lo)) return lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (fits(mid)) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best;
    }
}
