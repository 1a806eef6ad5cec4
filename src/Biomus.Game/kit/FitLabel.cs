using Biomus.Engine;

namespace Biomus.Game.Kit;

/// <summary>
/// Shrinks a one-line label's font when its text grows wider than the label (a counter beside a button),
/// back to <see cref="fontSize"/> when the text is short again. Measures only when the text changes.
/// </summary>
public sealed class FitLabel : Component
{
    public Label? label;
    /// <summary>The size the label has while its text fits; taken from the label when left at 0.</summary>
    public float fontSize;
    /// <summary>The smallest size it shrinks to.</summary>
    public float minFontSize = 20f;

    private Label? fittedLabel;
    private int fitted = -1;

    public static FitLabel On(Label label, float minFontSize = 20f)
    {
        var fit = label.gameObject.AddComponent<FitLabel>();
        fit.label = label;
        fit.fontSize = label.fontSize;
        fit.minFontSize = minFontSize;
        fit.Fit();
        return fit;
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var l = label;
        if (l == null || (ReferenceEquals(l, fittedLabel) && l.TextVersion == fitted)) return;
        fittedLabel = l;
        fitted = l.TextVersion;
        if (fontSize <= 0) fontSize = l.fontSize;
        float size = fontSize;
        var text = l.TextSpan;
        float width = text.IsEmpty ? 0 : TextMeasure.Current.Measure(text, fontSize).X;
        if (width > l.size.X && width > 0) size = MathF.Max(minFontSize, fontSize * l.size.X / width);
        if (l.fontSize != size) l.fontSize = size;
    }
}
