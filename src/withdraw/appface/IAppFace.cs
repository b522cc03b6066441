using Common.GameCore;

namespace WithdrawComponent;

/// <summary>What the component needs from the app: opening its views.</summary>
public interface IAppFace
{
    void Open(IView view);
}
