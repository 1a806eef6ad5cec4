using System.Text;
using Biomus.Engine;
using Biomus.Game.Model.Content;

namespace Biomus.Game.Modes.Economy;

/// <summary>
/// A label that shows one amount and writes it again when the player picks another notation, for the
/// prices that are written once (a locked card's price) rather than redrawn by their screen.
/// </summary>
public sealed class AmountLabel : Component
{
    public Label? label;
    public string format = "{0:F1}";
    private readonly StringBuilder buffer = new(24);
    private double amount;

    public static AmountLabel On(Label label, double amount)
    {
        var a = label.gameObject.AddComponent<AmountLabel>();
        a.label = label;
        a.Show(amount);
        return a;
    }

    public void Show(double value)
    {
        amount = value;
        if (label != null) label.SetText(NumberFormat.MoneyInto(buffer, amount, format));
    }

    protected override void Awake() => NumberFormat.NotationChanged += Redraw;
    protected override void OnDestroy() => NumberFormat.NotationChanged -= Redraw;
    private void Redraw() => Show(amount);
}
