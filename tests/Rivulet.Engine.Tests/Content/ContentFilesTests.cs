/*
 * Tests how a content library turns a path into a file and reads text or typed data from it. Each
 * test makes its own temporary `ContentFolder`, writes the files it needs and queries
 * `folder.Library`; the `using` deletes the folder when the test ends. Paths are passed without a
 * folder root, and the extension goes in a separate argument that defaults to json. The data tests
 * read a `Catalogue` of `Skin` objects, first from good JSON and then from JSON with one fault per
 * case.
 */
using System.Numerics;

namespace Rivulet.Engine.Tests.Content;

public class ContentFilesTests
{
    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Levels\\Level (1)")]
    [InlineData("C:/Windows/win")]
    [InlineData("Levels//Level")]
    [InlineData("Levels/")]
    [InlineData("")]
    [InlineData("./Level")]
    [InlineData("Level*")]
    [InlineData("Level\0x")]
    [InlineData("Level ")]
    [InlineData("Level.")]
    [InlineData(" Level")]
    [InlineData("Nivé")]
    [InlineData("~/Level")]
    public void A_path_that_could_leave_the_folder_or_alias_a_file_is_refused(string path)
    {
        using var folder = new ContentFolder();
        // None of these files exist, so a plain "not found" would also return false. The prefix
        // check on the message is what proves that the path itself was refused.
        Assert.False(folder.Library.TryLoadText(path, "txt", out _, out var error));
        Assert.StartsWith("not a content path", error.Message);
        Assert.False(folder.Library.Exists(path, "txt"));
        Assert.False(folder.Library.TryLoad(new Scene(), path, null, out _, out _));
    }

    [Theory]
    [InlineData("Sluvia/Levels/Level (3)")]
    [InlineData("Rigs/cat_rig-v2.final")]
    [InlineData("a")]
    public void A_plain_path_reads_its_file(string path)
    {
        using var folder = new ContentFolder();
        folder.Write(path + ".txt", "hello");
        // The extension works with its dot here and without it on the next line, so both spellings
        // must reach the same file.
        Assert.True(folder.Library.Exists(path, ".txt"));
        Assert.Equal("hello", folder.Library.LoadText(path, "txt"));
        Assert.False(folder.Library.Exists(path)); // json by default
    }

    /// <summary>
    /// Counting starts at 1 and stops at the first gap: with 1, 2, 3 and 5 present the probe for 4
    /// fails and the result is 3, while 2 and 3 alone give 0 because 1 is missing. A malformed
    /// format also gives 0 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 5 }, "Levels/Level ({0})", 3)]
    [InlineData(new[] { 2, 3 }, "Levels/Level ({0})", 0)]
    [InlineData(new int[0], "Levels/Level ({0})", 0)]
    [InlineData(new[] { 1 }, "Levels/Level (1)", 0)] // no number in the format: refused, not an endless count
    [InlineData(new[] { 1 }, "Levels/Level ({0)", 0)]
    public void CountNumbered_counts_consecutive_files_from_one(int[] present, string format, int expected)
    {
        using var folder = new ContentFolder();
        foreach (var n in present) folder.Write($"Levels/Level ({n}).json", "{}");
        Assert.Equal(expected, folder.Library.CountNumbered(format));
    }

    public enum Rarity { Common, Rare }

    public sealed class Skin
    {
        public string name = "";
        public int price;
        public Color tint;
        public Vector2 offset;
        public Rarity Rarity { get; set; }
    }

    public sealed class Catalogue
    {
        public List<Skin> skins = new();
    }

    /// <summary>
    /// The trailing comma in the list is deliberate input and must be tolerated. Fields and the
    /// `Rarity` property are both filled, the enum by its name.
    /// </summary>
    [Fact]
    public void LoadData_reads_a_plain_data_class()
    {
        using var folder = new ContentFolder();
        folder.Write("Skins/Catalogue.json", """
            { "skins": [ { "name": "Duck", "price": 300, "tint": "#FFD700", "offset": [0.5, -1], "Rarity": "Rare" }, ] }
            """);
        var data = folder.Library.LoadData<Catalogue>("Skins/Catalogue")!;
        var duck = Assert.Single(data.skins);
        Assert.Equal(("Duck", 300, Color.FromBytes(0xFF, 0xD7, 0x00), new Vector2(0.5f, -1), Rarity.Rare),
                     (duck.name, duck.price, duck.tint, duck.offset, duck.Rarity));
    }

    /// <summary>
    /// A null `field` means the case doesn't check the JSON path. List positions in the path count
    /// from zero, so a fault in the second skin is reported at `skins[1]`.
    /// </summary>
    [Theory]
    [InlineData("""{ "skins": [ { "price": 1 }, { "price": "cheap" } ] }""", "$.skins[1].price", "line 1")]
    [InlineData("""{ "skins": [ { "prize": 1 } ] }""", "$.skins[0].prize", "could not be mapped")]
    [InlineData("""{ "skins": [ { "tint": "gold" } ] }""", "$.skins[0].tint", "#RRGGBB")]
    [InlineData("""{ "skins": [ { "Rarity": "Epic" } ] }""", "$.skins[0].Rarity", "line 1")]
    [InlineData("""{ "skins": [ { "offset": [1] } ] }""", "$.skins[0].offset", "[x, y]")]
    [InlineData("""{ "skins": [ """, null, "line 1")]
    [InlineData("null", null, "got null")]
    public void LoadData_errors_name_the_file_and_the_json_path(string text, string? field, string message)
    {
        using var folder = new ContentFolder();
        folder.Write("Skins/Catalogue.json", text);
        Assert.False(folder.Library.TryLoadData<Catalogue>("Skins/Catalogue", out var data, out var error));
        Assert.Null(data);
        // The error's file name carries the extension, although the caller passed the path without
        // one.
        Assert.Equal("Skins/Catalogue.json", error.File);
        if (field != null) Assert.Equal(field, error.Field);
        Assert.Contains(message, error.Message);
    }
}
