namespace UI;

/// <summary>The eight areas of the world map; each value is the ID of the land that lives there.</summary>
public enum MapArea
{
    Area_1 = 0,
    Area_2 = 1,
    Area_3 = 2,
    Area_4 = 3,
    Area_5 = 4,
    Area_6 = 5,
    Area_7 = 6,
    Area_8 = 7,
}
