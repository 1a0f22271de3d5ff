using System.Globalization;

namespace Zindral.Game.Level;

/// <summary>
/// The text of a 32-bit float in a level file: the shortest decimal that reads back to the same
/// float, in fixed notation unless the decimal exponent is below -4 or at least 15, where it is
/// written as mantissa, "E", sign and at least two exponent digits ("1E-05"). Every device must
/// produce the same text, so the layout is built here from the digits rather than left to the
/// runtime's own switch-over rules.
/// </summary>
internal static class FloatText
{
    public static string Format(float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "a level file holds only finite numbers");

        // "R" gives the shortest round-trip digits; only its digits and exponent are used.
        var r = value.ToString("R", CultureInfo.InvariantCulture);
        var negative = r[0] == '-';
        var start = negative ? 1 : 0;
        var e = r.IndexOf('E');
        var mantissa = e < 0 ? r.AsSpan(start) : r.AsSpan(start, e - start);
        var exponent = e < 0 ? 0 : int.Parse(r.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

        Span<char> digits = stackalloc char[mantissa.Length];
        var count = 0;
        var point = mantissa.Length;
        for (var i = 0; i < mantissa.Length; i++)
        {
            if (mantissa[i] == '.') point = i;
            else digits[count++] = mantissa[i];
        }
        var leading = 0;
        while (leading < count && digits[leading] == '0') leading++;
        var end = count;
        while (end > leading && digits[end - 1] == '0') end--;
        if (end == leading) return negative ? "-0" : "0";

        var significant = digits[leading..end];
        // Decimal exponent of the first significant digit: value = d.ddd × 10^decimalExponent.
        var decimalExponent = point - leading - 1 + exponent;
        var text = decimalExponent < -4 || decimalExponent >= 15
            ? Scientific(significant, decimalExponent)
            : Fixed(significant, decimalExponent);
        return negative ? "-" + text : text;
    }

    private static string Scientific(ReadOnlySpan<char> digits, int exponent)
    {
        var mantissa = digits.Length == 1 ? digits.ToString() : digits[0] + "." + digits[1..].ToString();
        var sign = exponent < 0 ? "-" : "+";
        return mantissa + "E" + sign + Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture);
    }

    private static string Fixed(ReadOnlySpan<char> digits, int exponent)
    {
        if (exponent < 0) return "0." + new string('0', -exponent - 1) + digits.ToString();
        var integerDigits = exponent + 1;
        if (digits.Length <= integerDigits) return digits.ToString() + new string('0', integerDigits - digits.Length);
        return digits[..integerDigits].ToString() + "." + digits[integerDigits..].ToString();
    }
}
