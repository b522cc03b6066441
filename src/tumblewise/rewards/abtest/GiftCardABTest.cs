using Engine.Diagnostics;

namespace Tumblewise.ABTest;

/// <summary>
/// Test 728: the cash-withdrawal switch. It has no data of its own and starts off; the loading view
/// turns it on when the host reported a paid install during the splash.
/// </summary>
public sealed class GiftCardABTest : BaseABTest<GiftCardABTest>
{
    public bool bSwitch;

    public override int ID => 728;

    public override void InitDef() { }

    public override void Init() { }

    public void Reset0(bool value)
    {
        bSwitch = value;
        Log.Info(Channel, $"GiftCardABTest: withdrawal switch {(value ? "on" : "off")}");
    }
}
