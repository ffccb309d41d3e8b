/*
 * Forwards each call to the store the current runtime holds at that moment; nothing is cached
 * here, and SetInt saves before it returns.
 */
namespace Salvo.Engine;

/// <summary>The preference store of the current run.</summary>
public static class Prefs
{
    private static PreferenceStore Store => Runtime.Current.Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
}
