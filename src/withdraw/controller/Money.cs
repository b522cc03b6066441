using System.Globalization;

namespace WithdrawComponent;

/// <summary>
/// Money as the player sees it, in one place. Amounts are US dollars; they are shown in the
/// current currency (<see cref="WithdrawController.GetCurrencyCfg"/>) as its symbol followed by
/// dollars × its ratio with at most two decimals. Without a currency row the amount stays in
/// dollars, written with "$". Cash is credited in whole cents: <see cref="Whole"/> rounds an
/// amount once, where it is paid, so what a view shows is what the balance gets.
/// </summary>
public static class Money
{
    /// <summary>The symbol written when the currency table has no row for the current currency.</summary>
    public const string FallbackSymbol = "$";

    /// <summary>The symbol of the current currency.</summary>
    public static string Symbol => WithdrawController.Instance.GetCurrencyCfg()?.currency_symbol ?? FallbackSymbol;

    /// <summary>Local units per dollar of the current currency; 1 without a currency row.</summary>
    public static double Ratio => WithdrawController.Instance.GetCurrencyCfg()?.from_dollar_ratio ?? 1d;

    /// <summary><paramref name="dollars"/> in the current currency.</summary>
    public static double Local(double dollars) => dollars * Ratio;

    /// <summary>A number with at most two decimals ("5", "5.4", "5.42"), the same in every language.</summary>
    public static string Amount(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary><paramref name="dollars"/> as the player reads it: the currency's symbol and the converted amount.</summary>
    public static string Text(double dollars)
    {
        var currency = WithdrawController.Instance.GetCurrencyCfg();
        string symbol = currency?.currency_symbol ?? FallbackSymbol;
        return symbol + Amount(dollars * (currency?.from_dollar_ratio ?? 1d));
    }

    /// <summary><paramref name="dollars"/> in whole cents, half a cent rounding up (away from zero).</summary>
    public static long Cents(double dollars) => (long)Math.Round(dollars * 100d, MidpointRounding.AwayFromZero);

    /// <summary><paramref name="dollars"/> rounded to whole cents, as the single-precision dollars the stores keep.</summary>
    public static float Whole(double dollars) => FromCents(Cents(dollars));

    /// <summary>Whole <paramref name="cents"/> as dollars (the nearest single-precision value, which reads back as the same cents).</summary>
    public static float FromCents(long cents) => (float)(cents / 100d);

    /// <summary>The sum of two amounts, each taken in whole cents, so a balance never drifts off the cent.</summary>
    public static float Add(double dollars, double more) => FromCents(Cents(dollars) + Cents(more));
}
