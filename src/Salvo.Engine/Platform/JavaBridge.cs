using System.Runtime.CompilerServices;
using System.Text;

namespace Salvo.Engine;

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
