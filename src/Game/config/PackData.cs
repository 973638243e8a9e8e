/*
 * Represents one shop pack read from a table row by ParseData. PriceType decides how it is paid
 * for, and Items turns the six numbered content columns into a sequence, so callers need not know
 * the column layout. Both names are language keys, translated at each read.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>A gift pack of the shop: bought with real money through a pay product, or with diamonds.</summary>
public class PackData
{
    public string ID;
    public string mName = "";
    public string mNamePlain = "";
    public string Sprite;
    /// <summary>
    /// Code 0 means real money, as IsCashPay tests; every other value counts as not paid in cash.
    /// </summary>
    public int PriceType;
    public string PayID;
    public int Price;
    public string Item1; public int Item1Amount;
    public string Item2; public int Item2Amount;
    public string Item3; public int Item3Amount;
    public string Item4; public int Item4Amount;
    public string Item5; public int Item5Amount;
    public string Item6; public int Item6Amount;

    public string Name => DataMsg.GetLang(mName);
    /// <summary>
    /// Gives the stored language key, as DBNamePlain does for the second name; use these rather
    /// than Name or NamePlain when the key itself is needed.
    /// </summary>
    public string DBName { get => mName; set => mName = value; }
    public string NamePlain => DataMsg.GetLang(mNamePlain);
    public string DBNamePlain { get => mNamePlain; set => mNamePlain = value; }
    public bool IsCashPay => PriceType == 0;

    /// <summary>The six content slots in order (empty ids included).</summary>
    public IEnumerable<RewardData> Items()
    {
        yield return RewardData.Of(Item1, Item1Amount);
        yield return RewardData.Of(Item2, Item2Amount);
        yield return RewardData.Of(Item3, Item3Amount);
        yield return RewardData.Of(Item4, Item4Amount);
        yield return RewardData.Of(Item5, Item5Amount);
        yield return RewardData.Of(Item6, Item6Amount);
    }

    /// <summary>
    /// Each item id must stay paired with the amount of the same number, because Items joins them
    /// by slot.
    /// </summary>
    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        mName = TableCell.Text(row, "Name");
        mNamePlain = TableCell.Text(row, "NamePlain");
        Sprite = TableCell.Text(row, "Sprite");
        PriceType = TableCell.Int(row, "PriceType");
        PayID = TableCell.Text(row, "PayID");
        Price = TableCell.Int(row, "Price");
        Item1 = TableCell.Text(row, "Item1"); Item1Amount = TableCell.Int(row, "Item1Amount");
        Item2 = TableCell.Text(row, "Item2"); Item2Amount = TableCell.Int(row, "Item2Amount");
        Item3 = TableCell.Text(row, "Item3"); Item3Amount = TableCell.Int(row, "Item3Amount");
        Item4 = TableCell.Text(row, "Item4"); Item4Amount = TableCell.Int(row, "Item4Amount");
        Item5 = TableCell.Text(row, "Item5"); Item5Amount = TableCell.Int(row, "Item5Amount");
        Item6 = TableCell.Text(row, "Item6"); Item6Amount = TableCell.Int(row, "Item6Amount");
    }

    /// <summary>
    /// Both names are printed translated, while the item slots are printed raw, empty ones
    /// included.
    /// </summary>
    public override string ToString()
        => "ID=" + ID + " Name=" + Name + " NamePlain=" + NamePlain + " Sprite=" + Sprite + " PriceType=" + TableCell.Str(PriceType)
           + " PayID=" + PayID + " Price=" + TableCell.Str(Price)
           + " Item1=" + Item1 + " Item1Amount=" + TableCell.Str(Item1Amount) + " Item2=" + Item2 + " Item2Amount=" + TableCell.Str(Item2Amount)
           + " Item3=" + Item3 + " Item3Amount=" + TableCell.Str(Item3Amount) + " Item4=" + Item4 + " Item4Amount=" + TableCell.Str(Item4Amount)
           + " Item5=" + Item5 + " Item5Amount=" + TableCell.Str(Item5Amount) + " Item6=" + Item6 + " Item6Amount=" + TableCell.Str(Item6Amount);
}
