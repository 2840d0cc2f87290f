using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>
/// The app's look in one place: palette, type sizes, shapes, spacing and motion, in reference units of the
/// 1080 x 2340 canvas. Every screen and the widget gallery take their numbers from here.
/// </summary>
public static class Theme
{
    // ---- palette ----
    public static readonly Color Background = Color.FromHex("#17191C");
    public static readonly Color Surface = Color.FromHex("#22262B");
    public static readonly Color RaisedSurface = Color.FromHex("#2C3137");
    public static readonly Color Accent = Color.FromHex("#5DBB4A");
    public static readonly Color AccentPressed = Color.FromHex("#4A9A3A");
    public static readonly Color TextOnAccent = Color.FromHex("#0F1A0C");
    public static readonly Color TextPrimary = Color.FromHex("#F2F4F5");
    public static readonly Color TextSecondary = Color.FromHex("#A7B0B8");
    public static readonly Color NewBadge = Color.FromHex("#F2C94C");
    public static readonly Color TextOnBadge = Color.FromHex("#17191C");
    public static readonly Color Favourite = Color.FromHex("#FF5A6E");
    public static readonly Color Danger = Color.FromHex("#E5484D");

    /// <summary>Text fields and drop-downs: a shade darker than the surface they sit on.</summary>
    public static readonly Color Field = Color.FromHex("#1A1D21");

    /// <summary>A thin line or an unfilled track on a surface.</summary>
    public static readonly Color Outline = Color.FromHex("#3A4047");

    /// <summary>Selected text behind the caret.</summary>
    public static readonly Color Selection = Color.FromHex("#5DBB4A").WithAlpha(0.35f);

    /// <summary>Dims the screen behind a dialog or an open list.</summary>
    public static readonly Color Scrim = new(0, 0, 0, 0.45f);

    // ---- type ----
    public const float TitleSize = 64;
    public const float SectionTitleSize = 52;
    public const float BodySize = 40;
    public const float CaptionSize = 32;
    public const float LineSpacing = 1.2f;

    // ---- shapes and spacing ----
    public const float OuterMargin = 40;
    public const float CardGap = 28;
    public const float CardRadius = 36;
    public const float ButtonRadius = 28;
    public const float ChipHeight = 110;
    public const float ChipRadius = 55;
    public const float TopBarHeight = 190;
    public const float SubGroupBarHeight = 200;
    public const float MainButtonBottom = 48;
    public const float MainButtonHeight = 140;
    public const float IconSize = 64;
    public const float IconTarget = 96;
    public const float ControlHeight = 120;
    public const float ToggleWidth = 132;
    public const float ToggleHeight = 76;
    public const float SliderHeight = 64;
    public const float SliderTrackHeight = 14;
    public const float SliderKnob = 56;
    public const float InputRadius = 24;
    public const float InputPadding = 32;

    /// <summary>Stroke width of drawn icons, in icon units (64 to an icon).</summary>
    public const float IconStroke = 6;

    // ---- motion ----
    public const float FadeDuration = 0.25f;
    public const float PressScale = 0.95f;
    public const float PressDuration = 0.08f;
    public const float ToastDuration = 2f;
    public const float CaretBlink = 0.85f;

    public static Vector2 ReferenceResolution => new(1080, 2340);

    /// <summary>
    /// Pixels per reference unit (per display point) of the designed 540-wide window: the largest scale, so that a
    /// larger window shows more of a screen at the same text and target size rather than a larger one.
    /// </summary>
    public const float Density = 0.5f;
}
