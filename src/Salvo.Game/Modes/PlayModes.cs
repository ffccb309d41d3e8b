using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The scenes beside the levels: the endless mode and the daily level. They play as a level does (the same field,
/// turn cycle, HUD and panels) but are not levels: arriving in one does not move the stored level, so the next
/// start and the "levels" button go back to the level the player had reached.
/// </summary>
public static class PlayModes
{
    /// <summary>Build index of the endless mode's scene.</summary>
    public const int EndlessScene = 101;

    /// <summary>Build index of the daily level's scene.</summary>
    public const int DailyScene = 102;

    /// <summary>True for the scenes of the modes (not levels).</summary>
    public static bool IsMode(int buildIndex) => buildIndex is EndlessScene or DailyScene;

    /// <summary>True while the active scene is one of the modes.</summary>
    public static bool InMode => IsMode(SceneLoader.ActiveBuildIndex);

    /// <summary>How the end panels name what was played: "Level 7", "Endless", "Daily 2026-12-31".</summary>
    public static string Title()
    {
        var index = SceneLoader.ActiveBuildIndex;
        return index switch
        {
            EndlessScene => "Endless",
            DailyScene => "Daily " + DailyLevel.Text(DailyRun.Today()),
            _ => "Level " + index.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Leaves a mode (or a level) for the level the player had reached.</summary>
    public static void BackToLevels()
    {
        GameManager.Instance?.SetOnUIFalse();
        var level = Prefs.GetInt(LevelSet.Current.LevelKey, 1);
        SceneLoader.LoadScene(SceneLoader.Exists(level) && !IsMode(level) ? level : 1);
    }

    /// <summary>The HUD's level pill ("Levels" of the UI root) with its caption set to <paramref name="caption"/>, as a mode shows it; null without one.</summary>
    public static Transform? Hud(string caption)
    {
        var levels = GameObject.Find("Canvas(Clone)")?.Transform.Find("Levels");
        if (levels?.Find("txtLevel")?.GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = "<color=#BFD4FF>" + caption + "</color>";
        }
        return levels;
    }

    /// <summary>Writes <paramref name="value"/> into the text at <paramref name="path"/> under <paramref name="card"/>, if there is one.</summary>
    public static void SetText(Transform card, string path, string value)
    {
        if (card.Find(path)?.GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = value;
        }
    }

    /// <summary>Opens a mode's scene from wherever the player is.</summary>
    public static void Open(int scene)
    {
        GameManager.Instance?.SetOnUIFalse();
        SceneLoader.LoadScene(scene);
    }
}
