namespace Salvo.Engine;

/// <summary>A font file (TrueType) drawn by the renderer for UI texts and 3D labels.</summary>
public sealed class Font
{
    public Font(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string Path { get; }
}
