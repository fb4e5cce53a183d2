/*
 * Pins down the short money labels of MoneyFormatter for its int and float variants. The second
 * argument is the suffix table, with null choosing the default, and the third is the digit limit.
 */
using Ark.Roost.Economy;

namespace Roost.Tests.Economy;

public class MoneyFormatterTests
{
    /// <summary>
    /// The first default suffix is a space, hence "999 ". 1234 becomes 1.234 and, at three digits,
    /// "1.23K". The suffix is chosen before rounding, so 999999 gives "1000K", not "1M".
    /// int.MinValue has no positive int counterpart, so its sign cannot simply be flipped in int.
    /// </summary>
    [Theory]
    [InlineData(0, "0 ")]
    [InlineData(999, "999 ")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.23K")]
    [InlineData(15500, "15.5K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2147483647, "2.15B")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(-999, "-999 ")]
    [InlineData(int.MinValue, "-2.15B")]
    public void Both_variants_give_the_short_label(int money, string expected)
    {
        Assert.Equal(expected, MoneyFormatter.FormatMoney(money, null, 3));
        Assert.Equal(expected, MoneyFormatter.FormatMoney((float)money, null, 3));
    }

    /// <summary>
    /// For 1e20 six divisions by 1000 leave 100, though the suffix stops at T.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12.5 ")]
    [InlineData(0.5f, "0.5 ")]
    [InlineData(1999.99f, "2K")]
    [InlineData(5e12f, "5T")]
    [InlineData(3e15f, "3T")] // past the table the value keeps dividing under the last suffix
    [InlineData(1e20f, "100T")]
    public void Float_variant_keeps_decimals_and_stays_on_the_last_suffix(float money, string expected) =>
        Assert.Equal(expected, MoneyFormatter.FormatMoney(money, null, 3));

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(-42)]
    public void No_integer_digit_allowed_gives_Error(int money)
    {
        Assert.Equal("Error", MoneyFormatter.FormatMoney(money, null, 0));
        Assert.Equal("Error", MoneyFormatter.FormatMoney((float)money, null, 0));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Not_a_number_gives_Error(float money) => Assert.Equal("Error", MoneyFormatter.FormatMoney(money, null, 3));

    /// <summary>
    /// With two suffixes, 2,000,000 is divided twice down to 2 but can go no further than 'k', so
    /// it reads the same as 2000.
    /// </summary>
    [Theory]
    [InlineData(2000, "2k")]
    [InlineData(2_000_000, "2k")]
    [InlineData(20, "20_")]
    public void Given_suffixes_replace_the_default_table(int money, string expected) =>
        Assert.Equal(expected, MoneyFormatter.FormatMoney(money, ['_', 'k'], 3));
}
