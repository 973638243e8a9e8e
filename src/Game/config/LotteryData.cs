/*
 * Carries one row of the lottery table from ParseData to the code that offers and charges for
 * draws. The draw kind is reduced to two cases, and the name is stored as a language key that is
 * translated at each read.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One kind of lottery draw: price, goods given with every draw and the pity interval.</summary>
public class LotteryData
{
    public string ID;
    public LotteryTypes LotteryType;
    public string mName = "";
    public int Time;
    public string PriceType;
    public int Price;
    public float Discount;
    public string BuyPropsID;
    public int BuyPropsAmount;
    public string FirstGiftID;
    public int FirstGiftAmount;
    public int PotRate1;

    public string Name => DataMsg.GetLang(mName);
    /// <summary>
    /// Reads and writes the raw language key, whereas Name returns the translated text.
    /// </summary>
    public string DBName { get => mName; set => mName = value; }
    public bool IsSingle => LotteryType == LotteryTypes.Single;
    public bool IsAdv => LotteryType == LotteryTypes.Advanced;

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        // Only code 1 is a single draw; any other number, 0 included, becomes Advanced. After
        // parsing, exactly one of IsSingle and IsAdv is therefore true.
        LotteryType = TableCell.Int(row, "LotteryType") == 1 ? LotteryTypes.Single : LotteryTypes.Advanced;
        mName = TableCell.Text(row, "Name");
        Time = TableCell.Int(row, "Time");
        PriceType = TableCell.Text(row, "PriceType");
        Price = TableCell.Int(row, "Price");
        Discount = TableCell.Float(row, "Discount");
        BuyPropsID = TableCell.Text(row, "BuyPropsID");
        BuyPropsAmount = TableCell.Int(row, "BuyPropsAmount");
        FirstGiftID = TableCell.Text(row, "FirstGiftID");
        FirstGiftAmount = TableCell.Int(row, "FirstGiftAmount");
        PotRate1 = TableCell.Int(row, "PotRate1");
    }

    /// <summary>
    /// Prints the translated Name, so the output depends on the current language.
    /// </summary>
    public override string ToString()
        => "ID=" + ID + " LotteryType=" + LotteryType + " Name=" + Name + " Time=" + TableCell.Str(Time) + " PriceType=" + PriceType
           + " Price=" + TableCell.Str(Price) + " Discount=" + TableCell.Str(Discount) + " BuyPropsID=" + BuyPropsID
           + " BuyPropsAmount=" + TableCell.Str(BuyPropsAmount) + " FirstGiftID=" + FirstGiftID
           + " FirstGiftAmount=" + TableCell.Str(FirstGiftAmount) + " PotRate1=" + TableCell.Str(PotRate1);
}
