using Engine;

namespace Game;

/// <summary>One granted goods on a reward list: picture, quality colour, name and amount text.</summary>
public class RewardItem : MonoBehaviour
{
    public UISprite rewardSprite, rewardQualitySprite;
    public UILabel rewardNameLabel, rewardAmountLabel;
    /// <summary>The side a mercenary's portrait takes instead of the slot (0: the slot). A portrait is a full square,
    /// so in a frame with cut corners it stands smaller to keep its corners inside.</summary>
    public float portraitSide;
    RewardData itemData;
    System.Numerics.Vector2 slot;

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
            if (rewardSprite != null) { rewardSprite.spriteName = sprite; FitPicture(type == GoodsTypes.Merc && portraitSide > 0); }
            if (rewardQualitySprite != null) rewardQualitySprite.color = color;
            if (rewardNameLabel != null) rewardNameLabel.text = name;
            if (rewardAmountLabel != null) rewardAmountLabel.text = dsp;
        }
    }

    /// <summary>The picture fills the cell's slot keeping its shape: a weapon (or its fragment), twice as wide as
    /// high, lies across the slot instead of being squeezed into it.</summary>
    void FitPicture(bool portrait)
    {
        if (slot == default) slot = rewardSprite.size;
        var room = portrait ? new System.Numerics.Vector2(MathF.Min(portraitSide, slot.X), MathF.Min(portraitSide, slot.Y)) : slot;
        var d = rewardSprite.type == UISpriteType.Simple ? rewardSprite.GetSpriteData() : null;
        if (d == null || d.width <= 0 || d.height <= 0) { rewardSprite.size = room; return; }
        float scale = MathF.Min(room.X / d.width, room.Y / d.height);
        rewardSprite.size = new System.Numerics.Vector2(d.width * scale, d.height * scale);
    }
}
