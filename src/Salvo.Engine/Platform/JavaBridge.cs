using System.Runtime.CompilerServices;
using System.Text;

namespace Salvo.Engine;

/// <summary>
/// Raised by the Java bridge: an unknown class, method or field, arguments or a result of the wrong kind.
/// Messages name types only, never argument values (some arguments are keys).
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message)
    {
    }

    public JavaException(string message, Exception inner) : base(message, inner)
    {
    }
}

/// <summary>The body of a Java-side method: the object it is called on and the already checked arguments.</summary>
public delegate object? JavaMethodBody(object self, object?[] args);

/// <summary>
/// The Java side of the bridge as the game sees it: classes known by name, each with a constructor,
/// instance methods and static fields. On a device the platform's classes stand behind the names; on the
/// desktop a provider (the stand-in SDK) defines them before the game starts. One bridge belongs to each runtime.
/// Classes are defined while the host sets up, before the game calls them; calls are then read-only.
/// </summary>
public sealed class JavaBridge
{
    /// <summary>The engine's player activity class; its static field <see cref="CurrentActivityField"/> holds the running activity once it exists.</summary>
    public const string PlayerActivityClass = "salvo.engine.player.PlayerActivity";

    public const string CurrentActivityField = "currentActivity";

    private static readonly ConditionalWeakTable<Runtime, JavaBridge> Bridges = new();

    private readonly Dictionary<string, JavaClassDefinition> classes = new(StringComparer.Ordinal);

    /// <summary>The bridge of <paramref name="runtime"/>, made on first use.</summary>
    public static JavaBridge For(Runtime runtime) => Bridges.GetValue(runtime, static _ => new JavaBridge());

    /// <summary>The bridge of the current runtime.</summary>
    public static JavaBridge Current => For(Runtime.Current);

    /// <summary>Defines (or replaces) the class <paramref name="className"/>; fill it in through the returned definition.</summary>
    public JavaClassDefinition DefineClass(string className)
    {
        var d = new JavaClassDefinition(this, className);
        lock (classes)
        {
            classes[className] = d;
        }
        return d;
    }

    public bool HasClass(string className)
    {
        lock (classes)
        {
            return classes.ContainsKey(className);
        }
    }

    /// <summary>Makes an object of a defined class, like <c>new JavaObject(className, args)</c> on this bridge.</summary>
    public JavaObject NewObject(string className, params object?[] args)
    {
        var def = Resolve(className);
        return new JavaObject(def, def.Construct(args));
    }

    internal JavaClassDefinition Resolve(string className)
    {
        lock (classes)
        {
            if (classes.TryGetValue(className, out var d))
            {
                return d;
            }
        }
        throw new JavaException($"ClassNotFoundException: {className}");
    }

    /// <summary>Checks the arguments against the parameter types and replaces object handles by the objects they stand for.</summary>
    internal static object?[] Marshal(string className, string member, Type[] parameters, object?[]? args)
    {
        args ??= Array.Empty<object?>();
        var ok = args.Length == parameters.Length;
        var passed = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i] is JavaObject handle ? handle.Peer : args[i];
            passed[i] = a;
            if (!ok)
            {
                continue;
            }
            var p = parameters[i];
            ok = a is null ? !p.IsValueType : p.IsInstanceOfType(a);
        }
        if (!ok)
        {
            throw new JavaException($"NoSuchMethodError: {className}.{member}({TypeList(args)}); expected ({TypeList(parameters)})");
        }
        return passed;
    }

    private static string TypeList(object?[] args)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < args.Length; i++)
        {
            sb.Append(i == 0 ? "" : ", ").Append(args[i] is null ? "null" : JavaName(args[i]!.GetType()));
        }
        return sb.ToString();
    }

    private static string TypeList(Type[] types)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < types.Length; i++)
        {
            sb.Append(i == 0 ? "" : ", ").Append(JavaName(types[i]));
        }
        return sb.ToString();
    }

    internal static string JavaName(Type t) =>
        t == typeof(int) ? "int" : t == typeof(bool) ? "boolean" : t == typeof(string) ? "String"
        : t == typeof(float) ? "float" : t == typeof(long) ? "long" : t == typeof(double) ? "double"
        : typeof(JavaProxy).IsAssignableFrom(t) ? "proxy" : t.Name;
}

/// <summary>One Java-side class: its constructor, instance methods and static fields, defined by a provider.</summary>
public sealed class JavaClassDefinition
{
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
        return read();
    }

    private sealed record JavaMethod(Type[] Parameters, JavaMethodBody Body, Type? Returns);
}

/// <summary>A handle to an object on the Java side: made by class name, its methods called by name with boxed arguments.</summary>
public sealed class JavaObject
{
    private readonly JavaClassDefinition definition;

    /// <summary>Makes an object of the Java class <paramref name="className"/> on the current runtime's bridge.</summary>
    public JavaObject(string className, params object?[] args)
    {
        definition = JavaBridge.Current.Resolve(className);
        Peer = definition.Construct(args);
    }

    internal JavaObject(JavaClassDefinition definition, object peer)
    {
        this.definition = definition;
        Peer = peer;
    }

    public string ClassName => definition.Name;

    /// <summary>The Java-side object behind the handle (what a provider's method bodies receive as "self").</summary>
    public object Peer { get; }

    /// <summary>Calls a method without using its result. Arguments: strings, 32-bit ints, bools, proxies, object handles.</summary>
    public void Call(string methodName, params object?[] args) => definition.Invoke(Peer, methodName, args, null);

    /// <summary>Calls a method that returns a <typeparamref name="T"/> (for example <c>bool</c>).</summary>
    public T Call<T>(string methodName, params object?[] args)
    {
        var result = definition.Invoke(Peer, methodName, args, typeof(T));
        return result is T t ? t : throw new JavaException($"ClassCastException: {ClassName}.{methodName} returned no {JavaBridge.JavaName(typeof(T))}");
    }

    public override string ToString() => Peer.ToString() ?? ClassName;
}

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
