using System.Globalization;
using Common.GameCore;
using Engine.Diagnostics;

namespace WithdrawComponent;

/// <summary>The local currency and payment methods of one country.</summary>
public sealed class CurrencyCfg : AbstractConfig
{
    public int key;

    /// <summary>Country code as the host reports it in its device information.</summary>
    public string country_code = "";

    /// <summary>Symbol written before amounts.</summary>
    public string currency_symbol = "";

    /// <summary>Local units per US dollar.</summary>
    public double from_dollar_ratio;

    /// <summary>Payment-method numbers separated by ",".</summary>
    public string country_method = "";

    private int[] _countryMethods = Array.Empty<int>();

    public override int Key => key;

    /// <summary>The payment-method numbers of <see cref="country_method"/>, in order (parsed once, with the row).</summary>
    public int[] CountryMethods => _countryMethods;

    public override void OnComplete()
    {
        var methods = new List<int>();
        foreach (var piece in (country_method ?? "").Split(','))
        {
            var text = piece.Trim();
            if (text.Length == 0) continue;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int method))
                methods.Add(method);
            else
                Log.Error(WithdrawPrefs.LogChannel, $"CurrencyCfg key {key}: payment method \"{text}\" is not a number; left out");
        }
        if (methods.Count == 0) Log.Error(WithdrawPrefs.LogChannel, $"CurrencyCfg key {key} lists no payment method");
        _countryMethods = methods.ToArray();
    }
}
