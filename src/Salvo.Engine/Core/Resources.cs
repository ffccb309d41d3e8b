namespace Salvo.Engine;

/// <summary>Loads assets and templates registered in the build's resources by path.</summary>
public static class Resources
{
    /// <summary>The asset at <paramref name="path"/>, or null when nothing of that type is stored there.</summary>
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
}
