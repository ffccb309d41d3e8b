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
        SaveStore.Open(runtime.Data);
        GameSettings.Apply(runtime);
        Templates.Register(runtime.Resources);
        runtime.Scenes.Add(0, "Loader", BuildLoader);
        AddLevelScenes(runtime, LevelSet.Of(runtime));
        runtime.Scenes.Add(PlayModes.EndlessScene, "Endless", EndlessRun.BuildScene);
        runtime.Scenes.Add(PlayModes.DailyScene, "Daily", DailyRun.BuildScene);
    }

    /// <summary>Registers the level scenes of <paramref name="set"/>: the fifty, each read from its file when it loads, or a pack's, from memory.</summary>
    public static void AddLevelScenes(Runtime runtime, LevelSet set)
    {
        if (set.Pack is not { } pack)
        {
            AddLevelScenes(runtime, set.Folder);
            return;
        }
        for (var index = 1; index <= pack.Count; index++)
        {
            AddLevel(runtime, index, pack[index - 1]);
        }
    }

    /// <summary>Registers the level scenes 1 to 50, each read from its file in <paramref name="folder"/> when it loads.</summary>
    public static void AddLevelScenes(Runtime runtime, string folder)
    {
        for (var index = 1; index <= SceneManager.LastLevel; index++)
        {
            var buildIndex = index;
            runtime.Scenes.Add(index, $"Level{index}", () => BuildLevel(folder, buildIndex));
        }
    }

    /// <summary>The file of level <paramref name="buildIndex"/> in <paramref name="folder"/> (default <see cref="LevelFolder"/>).</summary>
    public static string LevelPath(int buildIndex, string? folder = null)
        => Path.Combine(folder ?? LevelFolder, string.Format(CultureInfo.InvariantCulture, "level{0:00}.json", buildIndex));

    /// <summary>
    /// Builds a level scene from its file, read when the scene loads. A file that is missing or faulty is
    /// logged once, naming it and its faults, and level 1 opens instead; if level 1's own file is the
    /// faulty one, a small built-in level is played in its place.
    /// </summary>
    private static void BuildLevel(string folder, int buildIndex)
    {
        var path = LevelPath(buildIndex, folder);
        if (LevelFile.TryLoad(path, out var level, out var error))
        {
            LevelScene.Build(level!);
            return;
        }
        if (buildIndex == 1)
        {
            Log.Error($"{error} Playing a built-in level instead.");
            LevelScene.Build(LevelFile.BuiltIn());
            return;
        }
        Log.Error($"{error} Opening level 1 instead.");
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Art.Palette.CameraBackground;
        new GameObject("LevelRedirect").AddComponent<LevelRedirect>();
    }

    /// <summary>Adds one level scene built from <paramref name="level"/> (tests and tools use it).</summary>
    public static void AddLevel(Runtime runtime, int buildIndex, LevelData level)
        => runtime.Scenes.Add(buildIndex, $"Level{buildIndex}", () => LevelScene.Build(level));

    private static void BuildLoader()
    {
        LoaderTemplate.Build();
        new GameObject("LevelManager").AddComponent<LevelManager>();
        if (StartAndCache.Instance is null || !StartAndCache.Instance.IsAlive)
        {
            new GameObject("StartAndCache") { Tag = "Time" }.AddComponent<StartAndCache>();
        }
        AdsBootstrap.CreateInLoaderScene();
    }
}
