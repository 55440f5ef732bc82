/*
 * Holds the shared colours that the drawings are built from, set once when the class is first used
 * and read-only after that. Hex parses the text constants, while Tone derives lighter or darker
 * variants on demand by blending towards White or a deepened Ink. Changing either of those two
 * therefore shifts the toned colours as well.
 */
using Rivulet.Engine;

namespace Rivulet.Desktop.Art;

/// <summary>The game's colours: bright, flat, a little warm; one navy for every outline and shadow.</summary>
public static class Palette
{
    /// <summary>
    /// Tone blends towards this at 60% of each channel, about (0.10, 0.14, 0.22), so its dark end
    /// is deeper than the outlines.
    /// </summary>
    public static readonly Color Ink = Hex("#2B3A5C");          // outlines, text on light panels
    /// <summary>
    /// Painter multiplies this alpha by coverage: at a shadow's edge, where coverage is 0.5, it
    /// lays down 0.14.
    /// </summary>
    public static readonly Color Shade = new(0.10f, 0.14f, 0.30f, 0.28f); // soft shadows
    public static readonly Color White = Hex("#FFFFFF");
    public static readonly Color Cream = Hex("#FFF8EC");
    public static readonly Color Sky = Hex("#8ED8FF");
    public static readonly Color SkyDeep = Hex("#4BA8F0");
    public static readonly Color Water = Hex("#2F9BFF");
    public static readonly Color Blue = Hex("#3D8BFD");
    public static readonly Color Green = Hex("#4CD167");
    public static readonly Color GreenDark = Hex("#2E9E49");
    public static readonly Color Orange = Hex("#FF9F43");
    public static readonly Color OrangeDark = Hex("#E0741C");
    public static readonly Color Yellow = Hex("#FFD84D");
    public static readonly Color Gold = Hex("#FFC531");
    public static readonly Color GoldDark = Hex("#E09712");
    public static readonly Color Red = Hex("#FF5E5E");
    public static readonly Color RedDark = Hex("#D63A3A");
    public static readonly Color Pink = Hex("#FF7EB6");
    public static readonly Color Purple = Hex("#9B7BFF");
    public static readonly Color Grey = Hex("#C9D2E3");
    public static readonly Color GreyDark = Hex("#8B97AF");
    public static readonly Color Steel = Hex("#D9E1EE");
    public static readonly Color SteelDark = Hex("#8C9AB5");
    public static readonly Color Wood = Hex("#C98A4B");
    public static readonly Color WoodDark = Hex("#94592A");
    public static readonly Color Sand = Hex("#F2CF86");
    public static readonly Color SandDark = Hex("#D9A954");
    public static readonly Color Rock = Hex("#8E8AA3");
    public static readonly Color RockDark = Hex("#66627D");

    /// <summary>
    /// Throws on text that does not parse. For the fields above that happens during static
    /// initialisation, so one bad string makes the whole class unusable, not just that colour.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new FormatException(hex);

    /// <summary>Towards white (t &gt; 0) or towards the ink (t &lt; 0), keeping alpha.</summary>
    public static Color Tone(Color c, float t)
        => t >= 0 ? Color.Lerp(c, White.WithAlpha(c.A), t) : Color.Lerp(c, new Color(Ink.R * 0.6f, Ink.G * 0.6f, Ink.B * 0.6f, c.A), -t);
}
