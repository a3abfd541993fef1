namespace Sinkhole.Game;

/// <summary>The game's colours: a bright pastel world with saturated collectibles.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.Hex("#9FD8F5");
    public static readonly Color FloorA = Color.Hex("#F7E8C8");
    public static readonly Color FloorB = Color.Hex("#CDEFD9");
    public static readonly Color FloorC = Color.Hex("#F6D3E4");
    public static readonly Color Border = Color.Hex("#FFB56B");
    public static readonly Color BorderB = Color.Hex("#7ED1C1");
    public static readonly Color BorderC = Color.Hex("#B59CF2");
    public static readonly Color Rim = Color.Hex("#3C3A57");

    public static readonly Color Red = Color.Hex("#FF5A5F");
    public static readonly Color Orange = Color.Hex("#FF9F1C");
    public static readonly Color Yellow = Color.Hex("#FFD23F");
    public static readonly Color Green = Color.Hex("#3BCE6C");
    public static readonly Color Blue = Color.Hex("#3A86FF");
    public static readonly Color Purple = Color.Hex("#8338EC");
    public static readonly Color Pink = Color.Hex("#FF4FA3");
    public static readonly Color Teal = Color.Hex("#00C2C7");
    public static readonly Color GemPink = Color.Hex("#FF3D9A");
    public static readonly Color DiamondCyan = Color.Hex("#7DF9FF");

    public static readonly Color[] CubeColours = { Red, Orange, Yellow, Green, Blue, Purple, Pink, Teal };

    public static readonly Color Panel = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color Coin = Color.Hex("#FFC93C");
    public static readonly Color Gem = Color.Hex("#FF4FA3");
    public static readonly Color ButtonGreen = Color.Hex("#2EC27E");
    public static readonly Color ButtonBlue = Color.Hex("#3A86FF");
    public static readonly Color ButtonOrange = Color.Hex("#FF8C42");
    public static readonly Color ButtonRed = Color.Hex("#F25F5C");
    public static readonly Color Dim = new(0.1f, 0.1f, 0.2f, 0.55f);
}
