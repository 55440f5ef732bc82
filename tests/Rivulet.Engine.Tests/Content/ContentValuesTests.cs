/*
 * Feeds the same JSON value to a component field in a level and to a field of a data class, and
 * expects both loaders to agree. Each case writes two files into its own temporary content folder,
 * loads both, then compares either the errors or the values read.
 */
using System.Numerics;
using Rivulet.Engine.Content;

namespace Rivulet.Engine.Tests.Content;

/// <summary>A colour or a vector means the same in a level's fields and in a data file.</summary>
public class ContentValuesTests
{
    /// <summary>
    /// The field names and types must match those of Data, because one field name is put into both
    /// JSON files.
    /// </summary>
    public sealed class Holder : Component
    {
        public Color color;
        public Vector2 flat;
        public Vector3 deep;
    }

    public sealed class Data
    {
        public Color color;
        public Vector2 flat;
        public Vector3 deep;
    }

    /// <summary>
    /// A colour needs the # and six or eight hex digits, flat takes exactly two numbers, and deep
    /// takes two or three. 1e39 is valid JSON but beyond the largest float, about 3.4e38, so it
    /// must be refused.
    /// </summary>
    public static TheoryData<string, string, bool> Values => new()
    {
        // field, JSON value, accepted
        { "color", "\"#2990F5\"", true },
        { "color", "\"#2990F580\"", true },
        { "color", "\"2990F5\"", false },
        { "color", "\"blue\"", false },
        { "color", "[1, 0, 0]", false },
        { "flat", "[1.5, -2]", true },
        { "flat", "[1]", false },
        { "flat", "[1, 2, 3]", false },
        { "flat", "[1, \"2\"]", false },
        { "deep", "[1, 2]", true },
        { "deep", "[1, 2, 3]", true },
        { "deep", "[1, 2, 3, 4]", false },
        { "deep", "[1e39, 0]", false },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Level_fields_and_data_files_read_a_value_alike(string field, string json, bool accepted)
    {
        using var folder = new ContentFolder();
        folder.Prefabs.Register("Holder", o => o.AddComponent<Holder>());
        folder.Write("L.json", $$"""{ "objects": [ { "name": "H", "prefab": "Holder", "fields": { "Holder": { "{{field}}": {{json}} } } } ] }""");
        folder.Write("D.json", $$"""{ "{{field}}": {{json}} }""");

        var scene = new Scene("values");
        bool levelOk = folder.Library.TryLoad(scene, "L", null, out var root, out var levelError);
        bool dataOk = folder.Library.TryLoadData<Data>("D", out var data, out var dataError);
        // Comparing the results as a pair shows in one failure message which of the two loaders
        // disagreed.
        Assert.Equal((accepted, accepted), (levelOk, dataOk));
        if (!accepted)
        {
            Assert.Contains(field, levelError!.Field);
            Assert.Equal("$." + field, dataError!.Field);
            return;
        }
        var held = root!.GetComponentInChildren<Holder>()!;
        // The two results are compared with each other, not with an expected value.
        Assert.Equal((data!.color, data.flat, data.deep), (held.color, held.flat, held.deep));
    }
}
