namespace Game;

/// <summary>A goods id and an amount, passed around by rewards, drops and prices.</summary>
public class RewardData
{
    public string goodsID = "";
    public int amount;

    public static RewardData Of(string goods, int amount)
    {
        var r = new RewardData();
        r.CreateData(goods, amount);
        return r;
    }

    public void CreateData(RewardData otherReward)
    {
        goodsID = otherReward.goodsID;
        amount = otherReward.amount;
    }

    public void CreateData(string goods, int amount)
    {
        goodsID = goods;
        this.amount = amount;
    }

    public void CreateData(RedeemData redeemData)
    {
        goodsID = redeemData.RewardType;
        amount = redeemData.Amount;
    }

    /// <summary>Reads "goods:amount"; false (record unchanged) without two parts or with a non-integer amount.</summary>
    public bool CreateData(string text)
    {
        var parts = (text ?? "").Split(':');
        if (parts.Length < 2) return false;
        if (!TableCell.TryParseInt(parts[1], out var value)) return false;
        goodsID = parts[0];
        amount = value;
        return true;
    }

    public override string ToString() => "goodsID=" + goodsID + " amount=" + TableCell.Str(amount);
}
