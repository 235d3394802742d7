/*
 * Lets one parameter map mix text, integers and booleans, with implicit conversions so callers
 * pass plain values.
 */
namespace LittleWheels.Engine.Services;

/// <summary>A parameter value of an analytics event: text, integer or boolean.</summary>
public readonly record struct EventValue(object Value)
{
    public static implicit operator EventValue(string s) => new(s);
    public static implicit operator EventValue(int i) => new(i);
    public static implicit operator EventValue(bool b) => new(b);
    /// <summary>
    /// Numbers use the invariant culture, so the text does not vary with the player's locale.
    /// </summary>
    public override string ToString() => Value switch
    {
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => Value.ToString() ?? "",
    };
}
