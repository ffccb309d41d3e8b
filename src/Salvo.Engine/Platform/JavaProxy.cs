using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Salvo.Engine;

/// <summary>
/// Implements a Java interface on the C# side. Pass the proxy as an argument of a Java call; the Java side
/// later calls its methods by name with string arguments, on a thread of its choosing. The method is found by
/// name and number of string parameters among this class's instance and static methods, of any access.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class JavaProxy
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, int Count), MethodInfo?> Methods = new();

    protected JavaProxy(string javaInterface) => JavaInterface = javaInterface;

    /// <summary>Full name of the Java interface this proxy implements.</summary>
    public string JavaInterface { get; }

    /// <summary>Called by the Java side: runs the method <paramref name="methodName"/> with these arguments and returns its result.</summary>
    public object? Invoke(string methodName, params string?[] args)
    {
        args ??= Array.Empty<string?>();
        var method = Methods.GetOrAdd((GetType(), methodName, args.Length), static key => Find(key.Type, key.Name, key.Count));
        if (method is null)
        {
            throw new JavaException($"NoSuchMethodError: {JavaInterface}.{methodName} with {args.Length} argument(s) is not implemented by {GetType().Name}");
        }
        try
        {
            return method.Invoke(method.IsStatic ? null : this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The types searched are proxies' own types, whose methods the class's annotation keeps.")]
    private static MethodInfo? Find(Type type, string name, int count)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name)
            {
                continue;
            }
            var ps = m.GetParameters();
            if (ps.Length != count)
            {
                continue;
            }
            var all = true;
            for (var i = 0; i < ps.Length; i++)
            {
                all &= ps[i].ParameterType == typeof(string);
            }
            if (all)
            {
                return m;
            }
        }
        return null;
    }
}
