/*
 * Holds a name with one value, a whole number, a floating-point number or a text, as an immutable
 * struct tagged with its kind. The public constructors pick the kind from the argument's type and
 * go through one private constructor that checks the name. Readers look at the kind first and then
 * ask for the matching value, since the other two getters throw.
 */
using System.Globalization;

namespace CardSight.Analytics;

/// <summary>One named value of an event. Names are taken as given: callers decide how names look.</summary>
public readonly struct AnalyticsParameter : IEquatable<AnalyticsParameter>
{
    /// <summary>
    /// Constructors fill only the field that Kind selects and leave the others at 0 or null, so
    /// equality and hashing can run over all three.
    /// </summary>
    private readonly long integer;
    private readonly double number;
    private readonly string? text;

    public AnalyticsParameter(string name, int value)
        : this(name, AnalyticsParameterKind.Integral, value, 0, null)
    {
    }

    public AnalyticsParameter(string name, long value)
        : this(name, AnalyticsParameterKind.Integral, value, 0, null)
    {
    }

    public AnalyticsParameter(string name, double value)
        : this(name, AnalyticsParameterKind.FloatingPoint, 0, value, null)
    {
    }

    /// <summary>
    /// A null value is refused before the name is checked; an empty text is accepted.
    /// </summary>
    public AnalyticsParameter(string name, string value)
        : this(name, AnalyticsParameterKind.Text, 0, 0, value ?? throw new ArgumentNullException(nameof(value)))
    {
    }

    private AnalyticsParameter(string name, AnalyticsParameterKind kind, long integer, double number, string? text)
    {
        // default(AnalyticsParameter) bypasses this check and has a null Name.
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        this.integer = integer;
        this.number = number;
        this.text = text;
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    public long IntegerValue => Kind == AnalyticsParameterKind.Integral ? integer : throw WrongKind(AnalyticsParameterKind.Integral);

    public double DoubleValue => Kind == AnalyticsParameterKind.FloatingPoint ? number : throw WrongKind(AnalyticsParameterKind.FloatingPoint);

    public string StringValue => Kind == AnalyticsParameterKind.Text ? text! : throw WrongKind(AnalyticsParameterKind.Text);

    public static bool operator ==(AnalyticsParameter left, AnalyticsParameter right) => left.Equals(right);

    public static bool operator !=(AnalyticsParameter left, AnalyticsParameter right) => !left.Equals(right);

    /// <summary>
    /// Kind counts, so 1 given as int equals 1 given as long, but not 1.0. Equals on the double,
    /// unlike ==, matches NaN with NaN, so a parameter holding NaN still equals itself.
    /// </summary>
    public bool Equals(AnalyticsParameter other) =>
        Name == other.Name && Kind == other.Kind && integer == other.integer
        && number.Equals(other.number) && text == other.text;

    public override bool Equals(object? obj) => obj is AnalyticsParameter other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Name, Kind, integer, number, text);

    /// <summary>
    /// The invariant culture keeps 1.5 written with a point whatever the user's locale.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Integral => Name + "=" + integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsParameterKind.FloatingPoint => Name + "=" + number.ToString("R", CultureInfo.InvariantCulture),
        _ => Name + "=" + text,
    };

    private InvalidOperationException WrongKind(AnalyticsParameterKind asked) =>
        new($"Parameter '{Name}' holds a {Kind} value, not a {asked} value.");
}
