using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>Registers the game's scenes and resources with a runtime. The host then loads build index 0.</summary>
public static class GameSetup
{
    /// <summary>The folder that holds the level files (levelNN.json), next to the game's assembly.</summary>
    public static string LevelFolder => Path.Combine(AppContext.BaseDirectory, "levels");

    public static void Install(Runtime runtime)
    {
        Templates.Register(runtime.Resources);
        runtime.Scenes.Add(0, "Loader", BuildLoader);
        for (var index = 1; index <= SceneManager.LastLevel; index++)
        {
            var path = Path.Combine(LevelFolder, string.Format(CultureInfo.InvariantCulture, "level{0:00}.json", index));
            if (!File.Exists(path))
            {
                continue;
            }
            runtime.Scenes.Add(index, $"Level{index}", () => LevelScene.Build(LevelFile.Load(path)));
        }
    }

    /// <summary>Adds one level scene built from <paramref name="level"/> (tests and tools use it).</summary>
    public static void AddLevel(Runtime runtime, int buildIndex, LevelData level)
        => runtime.Scenes.Add(buildIndex, $"Level{buildIndex}", () => LevelScene.Build(level));

    private static void BuildLoader()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Color.FromHex(0x142033);
        new GameObject("LevelManager").AddComponent<LevelManager>();
        if (StartAndCache.Instance is null || !StartAndCache.Instance.IsAlive)
        {
            new GameObject("StartAndCache") { Tag = "Time" }.AddComponent<StartAndCache>();
        }
        AdsBootstrap.CreateInLoaderScene();
    }
}

/// <summary>Reads a level file.</summary>
public static class LevelFile
{
    public static LevelData Load(string path)
    {
        var level = System.Text.Json.JsonSerializer.Deserialize<LevelData>(File.ReadAllText(path));
        return level ?? throw new InvalidDataException($"{path}: the file holds no level.");
    }
}
