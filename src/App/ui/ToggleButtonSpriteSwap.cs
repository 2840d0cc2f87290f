using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>Radio-style pictures among the buttons of one group key: the clicked one shows its selected picture, the rest the other.</summary>
public sealed class ToggleButtonSpriteSwap : Component
{
    private sealed class Clicks
    {
        public Action<ToggleButtonSpriteSwap, string>? Event;
    }

    /// <summary>Raised with the clicked component and its group key; lives for the run of the app.</summary>
    public static event Action<ToggleButtonSpriteSwap, string>? SomeSpriteSwapButtonClicked
    {
        add => Runtime.Current.Registry.Get<Clicks>().Event += value;
        remove => Runtime.Current.Registry.Get<Clicks>().Event -= value;
    }

    public string _groupKey = "";
    public Sprite? _spriteOnSelect;
    public Sprite? _spriteOnDeelect;
    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(() => Runtime.Registry.Get<Clicks>().Event?.Invoke(this, _groupKey));
        SomeSpriteSwapButtonClicked += OnSomeSpriteSwapButtonClicked;
    }

    protected override void OnDestroy() => SomeSpriteSwapButtonClicked -= OnSomeSpriteSwapButtonClicked;

    /// <summary>Shows the selected picture when <paramref name="clickedButton"/> is this one, else the other; none selects no button of the group.</summary>
    public void OnSomeSpriteSwapButtonClicked(ToggleButtonSpriteSwap? clickedButton, string groupKey)
    {
        _button ??= GetComponent<Button>();
        if (groupKey != _groupKey || _button?.TargetGraphic is not Image image) return;
        image.Sprite = ReferenceEquals(clickedButton, this) ? _spriteOnSelect : _spriteOnDeelect;
    }
}
