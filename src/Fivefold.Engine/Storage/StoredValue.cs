/*
 * Tags a value with its kind, which readers check before using the matching payload; the other
 * payloads stay zero or null.
 */
namespace Fivefold.Engine.Storage;

/// <summary>One value of the key-value store: an integer, a float or a text.</summary>
readonly struct StoredValue
{
    /// <summary>
    /// Int is first, so a default StoredValue is the integer 0.
    /// </summary>
    public enum ValueKind { Int, Float, String }

    StoredValue(ValueKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        Text = text;
    }

    public ValueKind Kind { get; }
    public int Int { get; }
    public float Float { get; }
    public string? Text { get; }

    /// <summary>
    /// The argument's type picks the kind: Of(5) gives Int, Of(5f) gives Float.
    /// </summary>
    public static StoredValue Of(int value) => new(ValueKind.Int, value, 0f, null);
    public static StoredValue Of(float value) => new(ValueKind.Float, 0, value, null);
    public static StoredValue Of(string value) => new(ValueKind.String, 0, 0f, value);
}
