/*
 * Numbers the ad placements explicitly from 0 to 18, so reordering the lines is harmless but
 * changing a number alters what saved values mean.
 */
using Merrowby.Platform.Host;

/// <summary>The kinds of rewarded placement, plus the interstitial.</summary>
public enum AdType
{
    DailyAd = 0, LifeAd = 1, MovesAdEndLevel = 2, BoosterPreLevel = 3, MultiplyDaily = 4, UnlockFurniture = 5,
    LeftSide = 6, Character = 7, LeftSideBooster = 8, LeftSideCoins = 9, LeftSideMinutes = 10, LeftSideLives = 11,
    CharacterBooster = 12, CharacterCoins = 13, CharacterMinutes = 14, CharacterLives = 15, Roadmap2 = 16,
    Roadmap4 = 17, Interstitial = 18,
}
