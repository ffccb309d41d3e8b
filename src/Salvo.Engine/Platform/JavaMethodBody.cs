namespace Salvo.Engine;

/// <summary>The body of a Java-side method: the object it is called on and the already checked arguments.</summary>
public delegate object? JavaMethodBody(object self, object?[] args);
