using System.Collections;
using BlockShelf.Engine.Scene;
using BlockShelf.Engine.Services;
using BlockShelf.Engine.UI;

namespace BlockShelf.App.Ui;

/// <summary>One frame after start, caps this best-fit text at the size best fit chose for the other one, if that is smaller.</summary>
public sealed class TextFontSizeFitter : Component
{
    public Label? _textSelf;
    public Label? _textOther;

    /// <summary>Text sizes are in layout units here, so the scale between them and the size best fit reports is 1.</summary>
    public const float ScaleFactor = 1f;

    protected override void Start() => StartCoroutine(FitNextFrame());

    private IEnumerator FitNextFrame()
    {
        yield return null;
        if (_textSelf == null || _textOther == null) yield break;
        float self = _textSelf.ResolvedFontSize, other = _textOther.ResolvedFontSize;
        Log.Info(string.Format("scale - {0} | {1} FONT SIZE {2}", ScaleFactor, _textSelf.Text, self));
        if (other < self) _textSelf.MaxSize = (int)(other / ScaleFactor);
    }
}
