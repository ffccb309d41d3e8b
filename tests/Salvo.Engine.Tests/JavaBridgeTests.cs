/*
 * Exercises the Java bridge in both directions. One test defines a class on JavaBridge.Current
 * while a FrameStepper is live, then calls it through JavaObject and JavaClass; the other invokes
 * the methods of a JavaProxy subclass by name. Each test also checks that a bad name or argument
 * list ends in a JavaException.
 */
namespace Salvo.Engine.Tests;

public class JavaBridgeTests
{
    private sealed class Callback : JavaProxy
    {
        public static string? LastStatic;
        public string? LastInstance;

        public Callback() : base("test.Callback")
        {
        }

        public static void done(string value) => LastStatic = value;

#pragma warning disable IDE0051 // called by name through the proxy: a private method must be found too
        private void failed(string value) => LastInstance = value;
#pragma warning restore IDE0051

        public void boom() => throw new InvalidOperationException("inside");
    }

    [Fact]
    public void Calls_reach_the_defined_class_with_checked_arguments()
    {
        using var stepper = new FrameStepper();
        var seen = new List<object?[]>();
        JavaBridge.Current.DefineClass("test.Sdk")
            .Constructor(Type.EmptyTypes, _ => new object())
            .Method("register", new[] { typeof(int), typeof(string) }, (_, a) => { seen.Add(a); return null; })
            .Method("ready", Type.EmptyTypes, (_, _) => true, typeof(bool))
            .StaticField("current", () => null);

        var sdk = new JavaObject("test.Sdk");
        sdk.Call("register", 6, "secret-placement");
        Assert.Equal(new object?[] { 6, "secret-placement" }, Assert.Single(seen));
        Assert.True(sdk.Call<bool>("ready"));
        Assert.Null(new JavaClass("test.Sdk").GetStatic<JavaObject>("current"));

        Assert.Throws<JavaException>(() => new JavaObject("test.Missing"));
        Assert.Throws<JavaException>(() => sdk.Call("unknown"));
        // The arguments fit here, but register was defined without a return type, so asking it for
        // a bool is refused.
        Assert.Throws<JavaException>(() => sdk.Call<bool>("register", 1, "x"));
        Assert.Throws<JavaException>(() => new JavaClass("test.Sdk").GetStatic<JavaObject>("other"));
        // A long is not narrowed to the int parameter, even though 6 would fit. The message may
        // name the argument types but must not leak the values.
        var wrong = Assert.Throws<JavaException>(() => sdk.Call("register", 6L, "secret-placement"));
        Assert.DoesNotContain("secret-placement", wrong.Message);
        Assert.Contains("long, String", wrong.Message);
        // Still the one entry from the valid call: the refused calls never ran the handler.
        Assert.Single(seen);
    }

    [Fact]
    public void Proxy_methods_are_found_by_name_static_or_not()
    {
        var proxy = new Callback();
        proxy.Invoke("done", "a");
        proxy.Invoke("failed", "b");
        Assert.Equal(("a", "b"), (Callback.LastStatic, proxy.LastInstance));
        Assert.Throws<JavaException>(() => proxy.Invoke("done"));
        Assert.Throws<JavaException>(() => proxy.Invoke("missing", "x"));
        // The method's own exception arrives as it was thrown, not wrapped by the call through the
        // proxy.
        Assert.Equal("inside", Assert.Throws<InvalidOperationException>(() => proxy.Invoke("boom")).Message);
    }
}
