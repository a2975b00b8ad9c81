using System.Collections;

namespace QiaoKuai.Game.Foundation;

/// <summary>排序 — natural-order comparer: digit runs compare by their value, other characters by code.</summary>
public sealed class PaiXu : IComparer
{
    public int Compare(object? x, object? y)
    {
        if (x is null || y is null)
        {
            throw new ArgumentException("Parameters can't be null");
        }

        var a = x.ToString() ?? "";
        var b = y.ToString() ?? "";
        int j = 0, i = 0;
        while (j < a.Length && i < b.Length)
        {
            if (char.IsAsciiDigit(a[j]) && char.IsAsciiDigit(b[i]))
            {
                var runA = DigitRun(a, ref j);
                var runB = DigitRun(b, ref i);
                var byValue = CompareNumbers(runA, runB);
                if (byValue != 0)
                {
                    return byValue;
                }
            }
            else
            {
                if (b[i] < a[j])
                {
                    return 1;
                }

                if (a[j] < b[i])
                {
                    return -1;
                }

                j++;
                i++;
            }
        }

        // The whole lengths decide, not what is left: "a01" sorts after "a1".
        return a.Length == b.Length ? 0 : a.Length > b.Length ? 1 : -1;
    }

    private static ReadOnlySpan<char> DigitRun(string s, ref int position)
    {
        var start = position;
        while (position < s.Length && char.IsAsciiDigit(s[position]))
        {
            position++;
        }

        return s.AsSpan(start, position - start);
    }

    // Compares by value without parsing, so runs too long for an int still order correctly.
    private static int CompareNumbers(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        a = a.TrimStart('0');
        b = b.TrimStart('0');
        if (a.Length != b.Length)
        {
            return a.Length > b.Length ? 1 : -1;
        }

        var c = a.SequenceCompareTo(b);
        return c > 0 ? 1 : c < 0 ? -1 : 0;
    }
}
