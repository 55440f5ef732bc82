using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rivulet.Engine;
using Rivulet.Engine.Content;

namespace Rivulet.Game.Tests;

/// <summary>
/// A copy of the shipped content in a temporary folder, to damage one file of it and hand the game (or a
/// loader) that content; the shipped files themselves are never touched.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public ContentCopy()
    {
        Root = Directory.CreateTempSubdirectory("rivulet-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Library = new ContentLibrary(Root, Prefabs.Default);
    }

    /// <summary>The shipped content folder (as the build copied it).</summary>
    public static string Shipped => Resources.Root;

    public string Root { get; }
    public ContentLibrary Library { get; }

    /// <summary>A shipped file (path under the content folder, with its extension) as a JSON tree.</summary>
    public static JsonNode Read(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped, file)), documentOptions: Reading)!;

    public void Write(string file, JsonNode json) => Write(file, json.ToJsonString());

    public void Write(string file, string text)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>The shipped <paramref name="file"/> with the value at <paramref name="path"/> ("Templates[0].Fluid.Spacing") set to <paramref name="json"/>.</summary>
    public void Edit(string file, string path, string json)
    {
        var root = Read(file);
        Set(root, path, JsonNode.Parse(json, documentOptions: Reading));
        Write(file, root);
    }

    public static void Set(JsonNode root, string path, JsonNode? value)
    {
        var steps = Steps(path);
        var parent = root;
        for (int i = 0; i < steps.Count - 1; i++) parent = Child(parent, steps[i]) ?? throw new ArgumentException($"{path}: nothing at {steps[i]}");
        switch (steps[^1])
        {
            case int index: parent.AsArray()[index] = value; break;
            case Named named:
                var list = parent.AsArray();
                list[list.IndexOf(Child(parent, named) ?? throw new ArgumentException($"{path}: no entry named {named.Name}"))] = value;
                break;
            default: parent.AsObject()[(string)steps[^1]] = value; break;
        }
    }

    private static JsonNode? Child(JsonNode node, object step) => step switch
    {
        int i => node.AsArray()[i],
        Named n => node.AsArray().FirstOrDefault(o => o?["name"]?.GetValue<string>() == n.Name),
        _ => node.AsObject()[(string)step],
    };

    /// <summary>A list entry picked by its "name": "objects[Blue Source]".</summary>
    private sealed record Named(string Name);

    private static List<object> Steps(string path)
    {
        var steps = new List<object>();
        int at = 0;
        while (at < path.Length)
        {
            if (path[at] == '.') { at++; continue; }
            if (path[at] == '[')
            {
                int close = path.IndexOf(']', at);
                var inside = path[(at + 1)..close];
                steps.Add(int.TryParse(inside, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : new Named(inside));
                at = close + 1;
                continue;
            }
            int end = path.IndexOfAny(['.', '['], at);
            if (end < 0) end = path.Length;
            steps.Add(path[at..end]);
            at = end;
        }
        return steps;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
