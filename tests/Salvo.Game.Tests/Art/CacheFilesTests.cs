using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game.Tests.Art;

/// <summary>
/// The cache folder's files: caches an older version left beside the saves end up in the cache folder, read from one
/// place only, and a cache folder that cannot be written costs the run its caches, never the run.
/// </summary>
[Collection(ProcessWideState.Name)] // one test sets the art cache's folder, which is the process's
public sealed class CacheFilesTests : IDisposable
{
    private static readonly string[] Names = ["font-atlas.bin", "art-cache.bin"];

    private readonly string root = Directory.CreateTempSubdirectory("salvo-caches-").FullName;

    private string Data => Path.Combine(root, "data");

    private string Replay => Path.Combine(Data, "replay");

    private string Cache => Path.Combine(root, "cache", "Salvo");

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void Put(string folder, string text)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in Names)
        {
            File.WriteAllText(Path.Combine(folder, name), text + " " + name);
        }
    }

    [Theory]
    // Where the files lie before the start (beside the saves, in the replay folder, in the cache folder), and what the
    // cache folder holds after it ("" for nothing at all, not even the folder).
    [InlineData("data", 2, "data")]
    [InlineData("data,cache", 0, "cache")]
    [InlineData("data,replay", 2, "data")]
    [InlineData("replay", 2, "replay")]
    [InlineData("cache", 0, "cache")]
    [InlineData("", 0, "")]
    public void Caches_beside_the_saves_are_moved_to_the_cache_folder_and_never_left_behind(string before, int moved, string after)
    {
        foreach (var place in before.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Put(place switch { "data" => Data, "replay" => Replay, _ => Cache }, place);
        }
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "TC.json"), "{}");

        Assert.Equal(moved, CacheFiles.MoveFromFormerFolders(Cache, [Data, Replay], Names));

        foreach (var name in Names)
        {
            Assert.False(File.Exists(Path.Combine(Data, name)));
            Assert.False(File.Exists(Path.Combine(Replay, name)));
            if (after.Length == 0)
            {
                Assert.False(Directory.Exists(Cache));
            }
            else
            {
                Assert.Equal(after + " " + name, File.ReadAllText(Path.Combine(Cache, name)));
            }
        }
        Assert.Equal("{}", File.ReadAllText(Path.Combine(Data, "TC.json")));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_takes_nothing_and_stops_nothing()
    {
        // A file where the folder's parent should be: no user, root included, can make the folder there.
        File.WriteAllText(Path.Combine(root, "cache"), "not a folder");
        Put(Data, "data");

        Assert.Equal(0, CacheFiles.MoveFromFormerFolders(Cache, [Data], Names));
        Assert.False(CacheFiles.TryWrite(Path.Combine(Cache, Names[0]), [1, 2, 3]));
        Assert.False(CacheFiles.TryWrite(Path.Combine(Cache, Names[1]), [1, 2, 3]));

        // What lay beside the saves is gone all the same: it is made again, never read from there.
        Assert.Empty(Directory.GetFiles(Data, "*.bin*"));
        ArtCache.Folder = Cache;
        try
        {
            _ = new SpriteCache("Unkept").Get("Dot", static () =>
            {
                var c = new ArtCanvas(6, 4, 2);
                c.Fill(static p => Shapes.Disc(p, 3, 2, 2), static _ => Color.White);
                return c.ToSprite("Dot");
            }).Texture.Pixels;
            Assert.False(ArtCache.Save());
        }
        finally
        {
            ArtCache.Folder = null;
        }
    }

    [Fact]
    public void A_file_is_written_whole_into_a_cache_folder_made_for_it()
    {
        var path = Path.Combine(Cache, Names[0]);

        Assert.True(CacheFiles.TryWrite(path, [1, 2, 3]));
        Assert.True(CacheFiles.TryWrite(path, [4, 5]));

        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Cache));
    }
}
