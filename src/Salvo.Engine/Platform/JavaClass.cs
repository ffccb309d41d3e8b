namespace Salvo.Engine;

/// <summary>A handle to a Java class, for reading its static fields.</summary>
public sealed class JavaClass
{
    private readonly JavaClassDefinition definition;

    public JavaClass(string className) => definition = JavaBridge.Current.Resolve(className);

    public string ClassName => definition.Name;

    /// <summary>Reads a static field; a Java null gives <c>default</c>.</summary>
    public T? GetStatic<T>(string fieldName)
    {
        var value = definition.GetStatic(fieldName);
        return value switch
        {
            null => default,
            T t => t,
            _ => throw new JavaException($"ClassCastException: {ClassName}.{fieldName} is no {JavaBridge.JavaName(typeof(T))}"),
        };
    }
}
