using Engine;

namespace Game;

/// <summary>The goods cell of the warehouse prop page: picture, name and owned amount.</summary>
public class PropGridItem : MonoBehaviour
{
    public UISprite qualitySprite;
    public UISprite itemSprite;
    public UILabel nameLabel, amountLabel;
    [NonSerialized] public PropData propData;

    public void Refresh()
    {
        if (propData == null) return;
        if (itemSprite != null) itemSprite.spriteName = propData.Sprite;
        if (nameLabel != null) nameLabel.text = propData.Name;
        int amount = DataCenter.instance.PlayerArchive?.GetEnPropValue(propData.ID) ?? 0;
        if (amountLabel != null) amountLabel.text = amount.ToString(Num.Inv);
    }
}
