/*
 * Holds the behaviour of one class as delegates kept by name. A provider fills it through the
 * chainable defining methods; JavaObject and JavaClass handles then reach it through Construct,
 * Invoke and GetStatic. Constructor and method arguments pass through JavaBridge.Marshal first, so
 * a delegate receives the declared number and types of arguments, with object handles already
 * unwrapped. The tables take no lock, so defining has to finish before calls begin.
 */
namespace Salvo.Engine;

/// <summary>One Java-side class: its constructor, instance methods and static fields, defined by a provider.</summary>
public sealed class JavaClassDefinition
{
    /// <summary>
    /// Keyed by name alone, so a name has no overloads: defining it again replaces the earlier
    /// method, whatever its parameters.
    /// </summary>
    private readonly Dictionary<string, JavaMethod> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> staticFields = new(StringComparer.Ordinal);
    private Type[] constructorParameters = Type.EmptyTypes;
    private Func<object?[], object>? constructor;

    internal JavaClassDefinition(JavaBridge bridge, string name)
    {
        Bridge = bridge;
        Name = name;
    }

    public JavaBridge Bridge { get; }

    public string Name { get; }

    public JavaClassDefinition Constructor(Type[] parameters, Func<object?[], object> create)
    {
        constructorParameters = parameters;
        constructor = create;
        return this;
    }

    /// <summary>Defines an instance method; <paramref name="returns"/> is its result type (null for none).</summary>
    public JavaClassDefinition Method(string name, Type[] parameters, JavaMethodBody body, Type? returns = null)
    {
        methods[name] = new JavaMethod(parameters, body, returns);
        return this;
    }

    /// <summary>Defines a static field, read through <paramref name="read"/> each time (it may change while the program runs).</summary>
    public JavaClassDefinition StaticField(string name, Func<object?> read)
    {
        staticFields[name] = read;
        return this;
    }

    internal object Construct(object?[]? args)
    {
        if (constructor is null)
        {
            throw new JavaException($"InstantiationException: {Name} has no public constructor");
        }
        return constructor(JavaBridge.Marshal(Name, "<init>", constructorParameters, args));
    }

    internal object? Invoke(object self, string methodName, object?[]? args, Type? resultType)
    {
        if (!methods.TryGetValue(methodName, out var m))
        {
            throw new JavaException($"NoSuchMethodError: {Name}.{methodName}");
        }
        // A null resultType (the untyped JavaObject.Call) skips this check. Otherwise the types
        // must be identical, not just assignable: a method defined as returning int is refused for
        // Call<long> and Call<object>, before its body runs.
        if (resultType is not null && m.Returns != resultType)
        {
            throw new JavaException($"NoSuchMethodError: {Name}.{methodName} does not return {JavaBridge.JavaName(resultType)}");
        }
        return m.Body(self, JavaBridge.Marshal(Name, methodName, m.Parameters, args));
    }

    internal object? GetStatic(string field)
    {
        if (!staticFields.TryGetValue(field, out var read))
        {
            throw new JavaException($"NoSuchFieldError: {Name}.{field}");
        }
        // The value is not checked here; JavaClass.GetStatic<T> tests its type.
        return read();
    }

    private sealed record JavaMethod(Type[] Parameters, JavaMethodBody Body, Type? Returns);
}
