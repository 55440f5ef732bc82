/*
 * Draw turns one UI text into glyphs and icons: ChooseSize settles the font size, Build cuts the
 * runs into pieces and groups them into lines, and DrawLines walks those lines, once for the
 * shadow if there is one and once for the letters. The lists of pieces and lines are shared
 * scratch that each Build overwrites. The size search runs Build too, through Fits, so Draw has to
 * call Build again after choosing the size. Sizes found for auto-sized texts are kept per text, so
 * an unchanged text skips the search.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Rivulet.Desktop.Art;
using Rivulet.Engine.UI;
using Color = Raylib_cs.Color;

namespace Rivulet.Desktop.Rendering;

/// <summary>
/// Lays a UI text's styled runs out in its rect — words wrapped at the rect's width, lines aligned,
/// mixed sizes sharing a baseline, inline icons for &lt;sprite=N&gt; — and draws them. Works in
/// reused lists; an auto-sized text remembers its size until its text or rect changes.
/// </summary>
internal sealed class RichTextLayout
{
    // Where the baseline sits in a line of one size, and an icon's height, as fractions of the size.
    private const float Baseline = 0.8f, LineGap = 1.2f, IconSize = 1.05f;

    /// <summary>
    /// Run indexes the text's runs, and Start and Length cut into that run's string, so a piece is
    /// only valid while the runs are the ones Build saw.
    /// </summary>
    private struct Piece
    {
        public int Run, Start, Length;
        public float Width, Size;
        public bool Bold, Sprite, Space;
    }

    /// <summary>
    /// A window of Count consecutive entries of pieces starting at First. Trimmed spaces stay in
    /// the list but fall outside the window.
    /// </summary>
    private struct Line
    {
        public int First, Count;
        public float Width, MaxSize;
    }

    /// <summary>
    /// The inputs of the last size search beside its result, Chosen; a difference in one of them
    /// forces a new search.
    /// </summary>
    private sealed class SizeMemo
    {
        public string? Text;
        public Vector2 Rect;
        public float Min, Max, Font, Chosen;
        public bool Wrap;
    }

    private readonly Fonts fonts;
    private readonly SpriteAtlas atlas;
    private readonly List<Piece> pieces = new(64);
    private readonly List<Line> lines = new(8);
    /// <summary>
    /// Keys are held weakly, so a memo does not keep a discarded text alive.
    /// </summary>
    private readonly ConditionalWeakTable<UIText, SizeMemo> memos = new();
    /// <summary>
    /// Created once and fed through fitText and fitRect, so a size search allocates no closure.
    /// </summary>
    private readonly Func<float, bool> fits;
    private UIText? fitText;
    private Vector2 fitRect;

    public RichTextLayout(Fonts fonts, SpriteAtlas atlas)
    {
        this.fonts = fonts;
        this.atlas = atlas;
        fits = size => Fits(fitText!, size, fitRect);
    }

    public void Draw(UIText text, Vector2 rect, in Affine frame)
    {
        float size = ChooseSize(text, rect);
        Build(text, size, rect.X);
        float total = 0;
        for (int i = 0; i < lines.Count; i++) total += LineHeight(text, lines[i]);
        int align = (int)text.Alignment;
        // For example, 5 gives column 2 and row 1: right-aligned, in the middle.
        int column = align % 3, row = align / 3; // TextAnchor: upper/middle/lower × left/centre/right
        // Text taller than the rect spills over: a total of 140 in a height of 100 starts at -20
        // when centred and at -40 when at the bottom.
        float y = row switch { 0 => 0f, 1 => (rect.Y - total) * 0.5f, _ => rect.Y - total };

        var runs = text.Runs;
        if (text.Shadow is { } shadow)
        {
            // The shadow first, a little down and right, then the letters over it.
            var shade = SceneRenderer.ToRaylib(shadow.WithAlpha(shadow.A * Math.Clamp(text.DrawColor.A, 0f, 1f)));
            DrawLines(text, runs, rect, frame, y, column, size * 0.035f, size * 0.07f, shade);
        }
        DrawLines(text, runs, rect, frame, y, column, 0, 0, null);
    }

    private void DrawLines(UIText text, IReadOnlyList<TextRun> runs, Vector2 rect, in Affine frame, float y, int column, float dx, float dy, Color? only)
    {
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float height = LineHeight(text, line);
            // At size 20 and spacing 1 the line is 24 high, so the baseline lies 2 + 16 = 18 below
            // its top. Smaller pieces hang from that same baseline.
            float baseline = y + dy + (height - line.MaxSize) * 0.5f + line.MaxSize * Baseline;
            float x = dx + column switch { 0 => 0f, 1 => (rect.X - line.Width) * 0.5f, _ => rect.X - line.Width };
            for (int pi = line.First; pi < line.First + line.Count; pi++)
            {
                var p = pieces[pi];
                var run = runs[p.Run];
                if (p.Sprite)
                {
                    // The width is still added, or the shadows of words after the icon would slide
                    // left.
                    if (only != null) { x += p.Width; continue; } // icons cast no shadow
                    float icon = p.Size * IconSize;
                    var region = atlas.Get(SpriteFor(run.SpriteIndex));
                    // Icons keep their own colours unless the markup gives one.
                    var tint = run.Color != null ? SceneRenderer.ToRaylib(text.RunColor(run)) : new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(text.DrawColor.A, 0f, 1f) * 255));
                    // Centres the icon 0.36 of the size above the baseline, about the middle of
                    // the letters.
                    float top = baseline - p.Size * 0.36f - icon * 0.5f;
                    // The 0.04 shift is half of the 0.08 that Build adds to an icon's width,
                    // leaving an equal gap on both sides.
                    Prim.TexRect(atlas.Texture, region.Source, frame, x + p.Size * 0.04f, top, icon, icon, tint);
                }
                else if (!p.Space)
                {
                    var color = only ?? SceneRenderer.ToRaylib(text.RunColor(run));
                    fonts.DrawLine(run.Text.AsSpan(p.Start, p.Length), frame, x, baseline - p.Size * Baseline, p.Size, p.Bold, color);
                }
                x += p.Width;
            }
            y += height;
        }
    }

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so a single comparison rejects
    /// both ends of the range.
    /// </summary>
    private static string SpriteFor(int index)
        => (uint)index < (uint)SceneRenderer.TextSprites.Length ? SceneRenderer.TextSprites[index] : "coin";

    /// <summary>
    /// The floor of 0.1 keeps lines advancing downwards even with zero or negative spacing.
    /// </summary>
    private static float LineHeight(UIText text, in Line line) => line.MaxSize * LineGap * MathF.Max(0.1f, text.LineSpacing);

    private float ChooseSize(UIText text, Vector2 rect)
    {
        if (!text.AutoSize) return text.FontSize;
        var memo = memos.GetOrCreateValue(text);
        // The string is compared by reference, which is cheap; an equal string in a new object
        // merely costs another search.
        if (ReferenceEquals(memo.Text, text.Text) && memo.Rect == rect && memo.Min == text.MinFontSize && memo.Max == text.MaxFontSize
            && memo.Font == text.FontSize && memo.Wrap == text.Wrap)
            return memo.Chosen;
        fitText = text;
        fitRect = rect;
        memo.Chosen = text.ChooseFontSize(fits);
        fitText = null;
        memo.Text = text.Text; memo.Rect = rect; memo.Min = text.MinFontSize; memo.Max = text.MaxFontSize; memo.Font = text.FontSize; memo.Wrap = text.Wrap;
        return memo.Chosen;
    }

    /// <summary>
    /// Lays the text out at a trial size. The width test matters even when wrapping, since a single
    /// word wider than the rect is never split. The 0.5 absorbs rounding.
    /// </summary>
    private bool Fits(UIText text, float size, Vector2 rect)
    {
        Build(text, size, rect.X);
        float total = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            total += LineHeight(text, lines[i]);
            if (lines[i].Width > rect.X + 0.5f) return false;
        }
        return total <= rect.Y + 0.5f;
    }

    /// <summary>Cuts the runs into words, spaces and icons, then into lines no wider than <paramref name="width"/> (when wrapping).</summary>
    private void Build(UIText text, float baseSize, float width)
    {
        pieces.Clear();
        lines.Clear();
        var runs = text.Runs;
        bool wrap = text.Wrap && width > 0;
        var line = new Line { First = 0 };
        // Runs with their own size shrink along with the rest: FontSize 40 chosen down to 20 gives
        // 0.5, so a run of size 30 is laid out at 15.
        float scale = text.AutoSize && text.FontSize > 0 ? baseSize / text.FontSize : 1f;

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.Size is { } own ? own * scale : baseSize;
            bool bold = run.Bold || text.Bold;
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    // Ends the line even when it is empty, so two breaks in a row leave a blank
                    // line of the base size.
                    EndLine(ref line, baseSize);
                    break;
                case TextRunKind.Sprite:
                    Add(ref line, new Piece { Run = r, Width = size * (IconSize + 0.08f), Size = size, Sprite = true }, wrap, width);
                    break;
                default:
                    var s = run.Text;
                    int i = 0;
                    while (i < s.Length)
                    {
                        // Only the plain space separates words; a tab stays inside its word.
                        bool space = s[i] == ' ';
                        int j = i;
                        while (j < s.Length && (s[j] == ' ') == space) j++;
                        var piece = new Piece { Run = r, Start = i, Length = j - i, Size = size, Bold = bold, Space = space };
                        piece.Width = fonts.Measure(s.AsSpan(i, j - i), size, bold);
                        Add(ref line, piece, wrap, width);
                        i = j;
                    }
                    break;
            }
        }
        // Closes the last line; an empty text therefore still has one line of height.
        EndLine(ref line, baseSize);
    }

    private void Add(ref Line line, Piece piece, bool wrap, float width)
    {
        // With width 100, a line at 80 and a word of 25 make 105, over 100.5, so the word moves
        // down. The Count test lets an overlong word stand alone instead of leaving an empty line
        // before it.
        if (wrap && !piece.Space && line.Count > 0 && line.Width + piece.Width > width + 0.5f)
        {
            // Spaces at the end of a wrapped line take no room.
            TrimTrailingSpaces(ref line);
            EndLine(ref line, piece.Size);
        }
        if (piece.Space && line.Count == 0 && lines.Count > 0 && wrap) return; // no leading space on a wrapped line
        pieces.Add(piece);
        if (line.Count == 0) line.First = pieces.Count - 1;
        line.Count++;
        line.Width += piece.Width;
        line.MaxSize = MathF.Max(line.MaxSize, piece.Size);
    }

    /// <summary>
    /// MaxSize is not lowered, so a trimmed space of a larger size still counts towards the line's
    /// height.
    /// </summary>
    private void TrimTrailingSpaces(ref Line line)
    {
        while (line.Count > 0 && pieces[line.First + line.Count - 1].Space)
        {
            line.Width -= pieces[line.First + line.Count - 1].Width;
            line.Count--;
        }
    }

    private void EndLine(ref Line line, float sizeIfEmpty)
    {
        if (line.MaxSize <= 0) line.MaxSize = sizeIfEmpty;
        if (line.Count == 0) line.First = pieces.Count;
        lines.Add(line);
        line = new Line { First = pieces.Count };
    }
}
