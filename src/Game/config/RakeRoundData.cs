namespace Game;

/// <summary>The drops of one round of a level sweep, multiplied by the sweep's reward rate.</summary>
public class RakeRoundData
{
    public int Round { get; set; }
    public int RewardRate { get; set; }
    public RewardData CoinDrop { get; private set; }
    public RewardData ExpDrop { get; private set; }
    public List<RewardData> OtherDrops { get; } = new();

    /// <summary>Multiplies every pair in place by <see cref="RewardRate"/> and files it.</summary>
    public List<RewardData> DropInfos
    {
        set
        {
            OtherDrops.Clear();
            if (value == null) return;
            foreach (var pair in value)
            {
                pair.amount *= RewardRate;
                if (pair.goodsID == PropData.PropIDCoin) CoinDrop = pair;
                else if (pair.goodsID == PropData.PropIDExp) ExpDrop = pair;
                else OtherDrops.Add(pair);
            }
        }
    }
}
