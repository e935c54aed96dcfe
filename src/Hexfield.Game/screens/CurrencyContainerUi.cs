namespace Hexfield.Game;

/// <summary>The coin counter. (Its counting animation comes with the screens issue.)</summary>
public sealed class CurrencyContainerUi : BaseScreenUi
{
    public int Amount { get; private set; }

    public void SetAmount(int amount, bool animate) => Amount = amount;
}
