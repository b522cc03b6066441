using Engine.Core;
using Engine.UI;

namespace PrizeGame;

/// <summary>One page dot of the prize list: switching it on shows its picture.</summary>
public sealed class PointItem
{
    public GameObject root;
    public PrizesListDialog parent;
    public Toggle? toggle;
    public int index;

    public PointItem(GameObject root, PrizesListDialog parent)
    {
        this.root = root;
        this.parent = parent;
        toggle = root.GetComponent<Toggle>();
        if (toggle is null) return;
        // The dots share the group on their container, so one is on at a time.
        toggle.Group = root.Transform.Parent?.GameObject.GetComponent<ToggleGroup>();
        toggle.OnValueChanged.AddListener(on =>
        {
            if (on) this.parent.GotoNextByIndex(index);
        });
    }

    public void SetIndex(int i) => index = i;

    public void IsOn()
    {
        if (toggle is not null) toggle.IsOn = true;
    }

    public void SetActive(bool flag) => root.SetActive(flag);

    public void DeleteMe() => EngineObject.Destroy(root);
}
