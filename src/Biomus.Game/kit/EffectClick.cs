using System.Text;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Kit;

/// <summary>One floating effect: a label (optional) that fades and moves.</summary>
public sealed class EffectClick : Component
{
    public TweenAlpha? ta;
    public TweenPosition? tp;
    public Label? howMuch;
    // the amount is formatted into one buffer and copied behind the sign into the other: inserting in front
    // of a builder splits it into pieces, which its next Clear() merges into a new array
    private readonly StringBuilder buffer = new(32), shown = new(32);
    // what the label shows now: a tap worth what the last one was is not formatted again
    private long shownBits;
    private NumberNotation shownNotation;
    private bool shownSet;

    public void Tween(double _howMuch)
    {
        gameObject.SetActive(true);
        if (howMuch != null)
        {
            long bits = BitConverter.DoubleToInt64Bits(_howMuch);
            var notation = NumberFormat.Notation;
            if (!shownSet || bits != shownBits || notation != shownNotation)
            {
                NumberFormat.MoneyInto(buffer, _howMuch, "{0:F1}", notation);
                howMuch.SetText(shown.Clear().Append('+').Append(buffer));
                shownBits = bits;
                shownNotation = notation;
                shownSet = true;
            }
        }
        if (ta != null) { ta.ResetToBeginning(); ta.PlayForward(); }
        if (tp != null) { tp.ResetToBeginning(); tp.PlayForward(); }
    }

    public void SetColor(Color c)
    {
        if (howMuch != null) howMuch.color = c;
    }
}
