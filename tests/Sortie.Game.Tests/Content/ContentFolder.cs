using System.Text.Json;
using System.Text.Json.Nodes;
using Quarn;

namespace Sortie.Game.Tests.Content;

/// <summary>A fresh copy of the shipped content in a temporary folder, for breaking one thing at a time.</summary>
internal sealed class ContentFolder : IDisposable
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "sortie-content-" + Guid.NewGuid().ToString("N"));
        Directory = Path.Combine(Root, "content");
        Copy(Shipped, Directory);
    }

    /// <summary>The shipped content, as copied beside the test assembly.</summary>
    public static string Shipped => ContentNames.DefaultDirectory;

    /// <summary>The folder that holds <see cref="Directory"/>; files here are outside the content.</summary>
    public string Root { get; }

    public string Directory { get; }

    public string PathOf(string file) => Path.Combine(Directory, file);

    public string Read(string file) => File.ReadAllText(PathOf(file));

    public void Write(string file, string text) => File.WriteAllText(PathOf(file), text);

    /// <summary>Changes one JSON file through its tree, so that an edit cannot silently miss.</summary>
    public void Edit(string file, Action<JsonObject> edit)
    {
        var node = JsonNode.Parse(Read(file))!.AsObject();
        edit(node);
        Write(file, node.ToJsonString(Indented));
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Copy(string from, string to)
    {
        System.IO.Directory.CreateDirectory(to);
        foreach (var file in System.IO.Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in System.IO.Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
