using Hearth.Platform;

namespace GameClient;

public enum ItemType
{
    Coin = 0,
    Love = 1,
    Power = 2,
    Diamond = 3,
}

/// <summary>An amount of one currency: every price and reward of the game is tested and paid through it.</summary>
public sealed class Item
{
    public Item(ItemType type, int amount)
    {
        Type = type;
        Amount = amount;
    }

    public Item(int type, int amount) : this((ItemType)type, amount)
    {
    }

    public ItemType Type { get; }
    public int Amount { get; }

    public Sprite? Icon => GameData.Ins.GetItemIcon(Type);

    /// <summary>The player holds at least the amount; false for an unknown currency.</summary>
    public bool IsEnough => Type switch
    {
        ItemType.Coin => GameData.CoinIsEnough(Amount),
        ItemType.Love => GameData.LoveIsEnough(Amount),
        ItemType.Power => GameData.Ins.TotalPower >= Amount,
        ItemType.Diamond => GameData.Ins.TotalDiamond >= Amount,
        _ => false,
    };

    /// <summary>Adds the amount (issue) or takes it away; never tests affordability, callers do.</summary>
    public void Consume(bool issue)
    {
        int signed = issue ? Amount : -Amount;
        var data = GameData.Ins;
        switch (Type)
        {
            case ItemType.Coin: data.ChangeCoin(signed); break;
            case ItemType.Love: data.ChangeLove(signed); break;
            case ItemType.Power: data.ChangePower(signed); break;
            case ItemType.Diamond: data.ChangeDiamond(signed); break;
        }
    }

    public override string ToString() => $"{Type} x{Amount}";
}

/// <summary>The result of a player's operation; refused ones spend nothing.</summary>
public enum OperateState
{
    CanDo = 0,
    NotEnough = 1,
    Limit = 2,
    Max = 3,
}
