namespace Zovanteer.Engine.Storage;

/// <summary>
/// One stored value. Numbers of every kind live in <see cref="Number"/>: ints and longs as themselves, bools as
/// 0 or 1, floats as their 32-bit pattern (exact, NaN included).
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, long Number, string? Text)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, null);
    public static PreferenceValue OfLong(long value) => new(PreferenceKind.Long, value, null);
    public static PreferenceValue OfBool(bool value) => new(PreferenceKind.Bool, value ? 1 : 0, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PreferenceValue OfString(string value) =>
        new(PreferenceKind.String, 0, value ?? throw new ArgumentNullException(nameof(value), "A preference string cannot be null; store an empty string or remove the key."));

    public float AsFloat => BitConverter.Int32BitsToSingle(unchecked((int)Number));
}
