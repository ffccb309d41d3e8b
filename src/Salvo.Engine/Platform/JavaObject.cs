namespace Salvo.Engine;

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
