namespace Salvo.Engine;

/// <summary>
/// State of an object's animation: boolean parameters and the current state's name. Clips that read
/// them (scripts that move, scale or tint the object) poll <see cref="GetBool"/> and <see cref="State"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public string State { get; private set; } = "";

    public void SetBool(string parameter, bool value) => bools[parameter] = value;

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    /// <summary>Plays the state with the identifier <paramref name="stateId"/> (its name is the number in decimal).</summary>
    public void Play(int stateId) => Play(stateId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Play(string state) => State = state;
}
