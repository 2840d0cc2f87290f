using BlockShelf.App.Ui;
using BlockShelf.Engine.Bindables;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Navigation;

/// <summary>
/// Which panel of the canvas is shown: exactly one at a time, with the home button over every panel but the home
/// menu; and which group button looks selected.
/// </summary>
public sealed class PanelNavigator(GameObject?[] panels, BtnEffectSelectDeselectGroupTarnelAndroid?[] groupButtons, Func<Button?> homeButton)
{
    /// <summary>The panel shown now (-1 before the first).</summary>
    public Bindable<int> Shown { get; } = new(-1);

    /// <summary>Shows panel <paramref name="i"/> alone; any panel but the home menu shows the home button.</summary>
    public void Show(int i)
    {
        if (i != PanelIds.Home) homeButton()?.GameObject.SetActive(true);
        foreach (var panel in panels) panel?.SetActive(false);
        if (i >= 0 && i < panels.Length) panels[i]?.SetActive(true);
        Shown.Value = i;
    }

    /// <summary>Turns panel <paramref name="from"/> into <paramref name="to"/> directly, leaving the others and the home button as they are (a skin's hand-over to the studio).</summary>
    public void Swap(int from, int to)
    {
        panels[to]?.SetActive(true);
        panels[from]?.SetActive(false);
        Shown.Value = to;
    }

    /// <summary>True when panel <paramref name="i"/> is the one shown.</summary>
    public bool IsShown(int i) => i >= 0 && i < panels.Length && panels[i] is { ActiveSelf: true };

    /// <summary>Back to the home menu, which has no home button.</summary>
    public void GoHome()
    {
        homeButton()?.GameObject.SetActive(false);
        Show(PanelIds.Home);
    }

    /// <summary>Deselects every group button, then selects the one of group <paramref name="group"/>.</summary>
    public void SelectGroupButton(int group)
    {
        foreach (var b in groupButtons) b?.DeSelectThisBtnTarnelAndroid();
        if (group >= 0 && group < groupButtons.Length) groupButtons[group]?.SelectThisBtnTarnelAndroid();
    }
}
