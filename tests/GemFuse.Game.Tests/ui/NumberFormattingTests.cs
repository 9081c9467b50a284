/*
 * Pins the exact texts that UIManager's three money formatters give for the same amount, from zero
 * to beyond the largest suffix, and the size of the tables behind the suffixes. Each row is
 * checked under two cultures, because one formatter follows the device's decimal separator and the
 * other two do not.
 */
using System.Globalization;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Tests.Ui;

/// <summary>
/// The rows fix several edges. The suffix is chosen before rounding, so 999999 reads 1000.00K and
/// not 1.00M. Past the last step the number just grows, as 1000.00Oc for 1e60. Negative amounts get
/// no suffix, and very large ones keep 15 significant digits. Halves differ by format: 1.125
/// becomes 1.12 in the counter, while 2.5 becomes 3 in the price.
/// </summary>
public sealed class NumberFormattingTests
{
    [Theory]
    [InlineData(0.0, "0", "0", "0.0")]
    [InlineData(7.0, "7", "7", "7.0")]
    [InlineData(-1234.0, "-1234", "-1234", "-1234.0")]
    [InlineData(999.4, "999", "999", "999.4")]
    [InlineData(999.5, "1000", "1000", "999.5")]
    [InlineData(1000.0, "1.00K", "1K", "1.0K")]
    [InlineData(1125.0, "1.12K", "1K", "1.1K")]
    [InlineData(1135.0, "1.14K", "1K", "1.1K")]
    [InlineData(1250.0, "1.25K", "1K", "1.3K")]
    [InlineData(1500.0, "1.50K", "2K", "1.5K")]
    [InlineData(2500.0, "2.50K", "3K", "2.5K")]
    [InlineData(999994.0, "999.99K", "1000K", "1000.0K")]
    [InlineData(999999.0, "1000.00K", "1000K", "1000.0K")]
    [InlineData(1e6, "1.00M", "1M", "1.0M")]
    [InlineData(1234567.0, "1.23M", "1M", "1.2M")]
    [InlineData(1.5e12, "1.50T", "2T", "1.5T")]
    [InlineData(1e15, "1.00q", "1q", "1.0q")]
    [InlineData(1e57, "1.00Oc", "1Oc", "1.0Oc")]
    [InlineData(1e60, "1000.00Oc", "1000Oc", "1000.0Oc")]
    [InlineData(-9.99999999999999e26, "-999999999999999000000000000", "-999999999999999000000000000", "-999999999999999000000000000.0")]
    [InlineData(-1e27, "-1000000000000000000000000000", "-1000000000000000000000000000", "-1000000000000000000000000000.0")]
    [InlineData(-1.2345678901234567e30, "-1234567890123460000000000000000", "-1234567890123460000000000000000", "-1234567890123460000000000000000.0")]
    public void Amounts_have_their_short_forms(double amount, string counter, string price, string oneDecimal)
    {
        // The culture is restored in the finally block, so a failed assertion cannot leave later
        // tests on this thread with German formatting.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal(counter, UIManager.MoneyNoDecimalBeforeThousand(amount));
            Assert.Equal(price, UIManager.MoneyNoDecimalEvenBiggerNumbers(amount));
            Assert.Equal(oneDecimal, UIManager.MoneyFormat(amount));

            // A culture that writes ',' as its decimal separator changes only the device-format texts.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(counter, UIManager.MoneyNoDecimalBeforeThousand(amount));
            Assert.Equal(price, UIManager.MoneyNoDecimalEvenBiggerNumbers(amount));
            // The expected text holds a single '.', and no format groups digits, so replacing it
            // gives the full German form: 1.2M becomes 1,2M.
            Assert.Equal(oneDecimal.Replace('.', ','), UIManager.MoneyFormat(amount));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_suffix_tables_have_nineteen_steps_of_a_thousand()
    {
        Assert.Equal(19, UIManager.keys.Length);
        Assert.Equal(19, UIManager.values.Length);
        // Steps of a thousand from 1e3 reach 1e57 at the nineteenth entry, index 18, as 3 × 19 =
        // 57.
        Assert.Equal(1e57, UIManager.keys[18]);
        Assert.Equal("Qt", UIManager.values[14]);
        Assert.Equal("Qd", UIManager.values[15]);
    }

    [Fact]
    public void A_negative_amount_that_rounds_to_zero_shows_no_minus_sign()
    {
        // Plain .NET formatting can turn -0.4 into "-0", so the sign has to be dropped once the
        // rounded value is zero.
        Assert.Equal("0", UIManager.MoneyNoDecimalBeforeThousand(-0.4));
    }
}
