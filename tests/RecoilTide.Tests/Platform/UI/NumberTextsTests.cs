/*
 * Checks that NumberTexts.Get gives plain digits whatever the culture, and hands back the same
 * string object for numbers from 0 up to Capacity.
 */
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class NumberTextsTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(1023L, "1023")]
    [InlineData(1024L, "1024")]
    [InlineData(NumberTexts.Capacity - 1L, "131071")]
    [InlineData(NumberTexts.Capacity, "131072")]
    [InlineData(-1L, "-1")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    public void Every_number_reads_as_its_plain_digits_and_small_ones_are_made_once(long value, string expected)
    {
        // The culture is swapped to show that it has no effect, and put back in the finally block
        // even when an assertion fails.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        try
        {
            string first = NumberTexts.Get(value);
            string second = NumberTexts.Get(value);

            Assert.Equal(expected, first);
            // 131071 must return one shared instance; 131072 and -1 give a new string per call.
            Assert.Equal(value is >= 0 and < NumberTexts.Capacity, ReferenceEquals(first, second));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
