/// <summary>What a floor or a wall strip does once its neighbouring zone is open.</summary>
public enum AdjacentZoneOpenBehaviour { Same = 0, Border = 1, Dissapear = 2, Limit = 3 }

public enum WallType
{
    Wall = 0, Border = 1, Base = 2, Limit = 3, SideWalkGap = 4, SideWalkFlat = 5, Fence = 6,
    WhiteEmb = 7, GoldenEmb = 8, BrownEmb = 9, WhiteEmb2 = 10, WallLow = 11, FenceEntrance = 12,
}

public enum ClientInteractionType { None = 0, Chair = 1, Showcase = 2, Cashier = 3 }
