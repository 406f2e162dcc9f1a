namespace Furrow.Game.Core;

/// <summary>The farm products. The declared order indexes every per-product array (stock, prices).</summary>
public enum ProductNames
{
    Wheat = 0,
    Corn = 1,
    Rice = 2,
    Milk = 3,
    Meat = 4,
    Null = 5,
}
