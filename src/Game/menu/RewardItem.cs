using Engine;

namespace Game;

/// <summary>One granted goods on a reward list: picture, quality colour, name and amount text.</summary>
public class RewardItem : MonoBehaviour
{
    public UISprite rewardSprite, rewardQualitySprite;
    public UILabel rewardNameLabel, rewardAmountLabel;
    RewardData itemData;

    public RewardData ItemData
    {
        get => itemData;
        set
        {
            itemData = value;
            if (value == null) return;
            var hub = DataCenter.instance;
            var type = hub.QueryGoodsInfo(value.goodsID, out var sprite, out var name, out var color);
            var dsp = DataCenter.QueryGoodsDsp(type, name, value.amount);
            // A cell with its own name line keeps the amount line to the amount (the name is not written twice,
            // and a long name does not shrink to nothing on the picture).
            if (rewardNameLabel != null)
                dsp = type is GoodsTypes.Weapon or GoodsTypes.Skin or GoodsTypes.Merc ? "" : "x" + DataMsg.Amount(value.amount);
            if (rewardSprite != null) rewardSprite.spriteName = sprite;
            if (rewardQualitySprite != null) rewardQualitySprite.color = color;
            if (rewardNameLabel != null) rewardNameLabel.text = name;
            if (rewardAmountLabel != null) rewardAmountLabel.text = dsp;
        }
    }
}
