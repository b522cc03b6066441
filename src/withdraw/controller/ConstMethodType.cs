using Engine.Core;

namespace WithdrawComponent;

/// <summary>
/// Payment-method numbers by lower-case name. The number is also used in records and names the
/// method's icon, "method_{0}" in the atlas <see cref="IconAtlas"/>.
/// </summary>
public static class ConstMethodType
{
    public const string IconAtlas = "Altas/Collection";
    public const string IconFormat = "method_{0}";

    [ProcessWide("a fixed table of payment method names, only read")]
    private static readonly Dictionary<string, int> Methods = new(StringComparer.Ordinal)
    {
        ["paypal"] = 1,
        ["amazonpay"] = 2,
        ["linepay"] = 3,
        ["alipay"] = 4,
        ["dana"] = 5,
        ["gcash"] = 6,
        ["momo"] = 7,
        ["picpay"] = 8,
        ["qiwi"] = 9,
        ["truemoney"] = 10,
        ["bizum"] = 11,
        ["mobiamo"] = 12,
        ["multibanco"] = 13,
        ["paylib"] = 14,
        ["sberbank"] = 15,
        ["worldpay"] = 16,
        ["paypay"] = 17,
        ["omise"] = 18,
        ["siampay"] = 19,
        ["jkopay"] = 20,
        ["taiwanpay"] = 21,
        ["stripe"] = 22,
        ["fotumo"] = 23,
        ["wechatpay"] = 24,
        ["braintree"] = 25,
        ["gopay"] = 26,
        ["grabpay"] = 27,
        ["paytm"] = 28,
        ["cashfree"] = 29,
        ["mobikwik"] = 30,
        ["freecharge"] = 31,
        ["rakutenpay"] = 32,
        ["origamipay"] = 33,
        ["roblox"] = 34,
    };

    /// <summary>Every method name with its number.</summary>
    public static IReadOnlyDictionary<string, int> All => Methods;

    /// <summary>The number of the method named exactly <paramref name="key"/> (lower case); −1 for any other name.</summary>
    public static int GetMethodType(string? key) => key is not null && Methods.TryGetValue(key, out int type) ? type : -1;
}
