// Small vocabularies shared by the catalogue, the progress and the hub's events.

public enum BoosterType { BHV = 0, MULTICOLOR = 1, DOUBLEBEE = 2, NONE = 3 }

public enum PowerUpType { STRAW = 0, HAND = 1, HAMMER = 2, NONE = 3 }

public enum RewardType { Coins = 0, Minutes = 1, Doublebee = 2, Multicolor = 3, Bomb = 4, Lifes = 5 }

/// <summary>The difficulty shown to the player before a level.</summary>
public enum AnnouncedDifficulty { NORMAL = 0, HARD = 1, SUPERHARD = 2 }

public enum TaskType { Furniture = 0, Management = 1, Product = 2, Zone = 3, None = 4 }
