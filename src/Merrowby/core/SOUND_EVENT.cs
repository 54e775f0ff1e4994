/*
 * Names the game's sounds as one flat enum with no values written out, so a member's number is
 * simply its place in the list and its spelling is the text that ToString gives.
 */
using Merrowby.Platform.Audio;
using Merrowby.Platform.Host;

/// <summary>
/// Every sound the game can ask for. The sound bank uses the member names as event names, so the
/// order and spelling are part of the bank's contract: append, never reorder or rename.
/// </summary>
public enum SOUND_EVENT
{
    /// <summary>
    /// Numbering starts at 0 here, so default(SOUND_EVENT) is Tile_Match and not a "no sound"
    /// value.
    /// </summary>
    Tile_Match, Tile_Fall, Tile_Switch, Tile_Switch_Fail, Tile_Group, Tile_Create, Tile_Bee_Fly, Tile_Bee_Fall,
    Tile_Bomb, Tile_Rocket, Tile_Multicolor, Tile_Multicolor_Explosion, Tile_SuperRocket, Tile_SuperBomb,
    Tile_SuperMulticolor, Tile_SuperBee, Tile_Crossed, Tile_BeeRocket, Tile_BeeBomb, Tile_BeeMulticolor,
    Tile_MulticolorBomb, Tile_MulticolorRocket, Tile_MulticolorParticle, Tile_Chocolate_Break, Tile_Chocolate_Remove,
    Tile_Chilli_Rescue, Tile_Pale_Hit, Tile_Pale_Remove, Tile_Rope_Remove, Tile_Jar_Remove, Tile_Jar_Cap_Remove,
    Tile_Jar_Count, Tile_Flower_Remove, Tile_Coffee_Remove, Tile_Honey_Remove, Tile_Honey_Expand, Tile_Avocado_Break,
    Tile_Avocado_Remove, Tile_Umbrella_Remove, Tile_Sugar_Remove, Tile_Sugar_Expand, Tile_Milk, Tile_FrozenBag_Break,
    /// <summary>
    /// Power_Pajita is 48, apart from Power_Mano (92) and Power_Martillo (93), so a numeric range
    /// cannot pick out a prefix group.
    /// </summary>
    Tile_FrozenBag_Remove, Tile_Hay_Break, Tile_Carrot_Appear, Tile_Popcorn, Tile_Barrier_Removed, Power_Pajita,
    Ui_Settings_Music_Off, Ui_Settings_Music_On, Ui_Settings_SoundFx_Off, Ui_Settings_SoundFx_On, Ui_Tap_Basic,
    Ui_Tap_Close, Ui_Tap_Cobaya, Ui_Booster_Select, Ui_Booster_Unselect, Ui_Popup_Panel_In, Ui_Popup_Panel_Out,
    Ui_Popup_Goals_In, Ui_Popup_Goals_Out, Ui_Popup_Tutorial, Ui_Popup_Lose, Ui_Goals_Count, Ui_Goals_Complete,
    Ui_Finish_Point_Particle, Ui_Finish_Point_Spawn, Ui_Win_Star, Ui_Win_Star_Tap, Ui_Stories_Phone, Ui_Stories_Letters,
    Ui_Choose_Object, Ui_Build_Floor, Ui_Build_Wall, Ui_Build_Bar, Game_Reshuffle, Game_Final_Party, Game_Coin_Extra,
    /// <summary>
    /// The Ui_ names resume at 81, after the Game_ names at 76 to 80.
    /// </summary>
    Game_Completed_Day, Game_Fireworks, Ui_New_Day, Ui_Stories_Phone_Communicate, Ui_Final_Party_Count,
    Ui_Achievement_Complete, Ui_EndDay_Reward, Ui_Day_Reward, Ui_Day_Reward_Claim, Music_Switch, Music_Home,
    /// <summary>
    /// Power_Martillo is 93; a name added after it takes 94 and shifts no earlier number.
    /// </summary>
    Music_Gameplay, Music_Character, Power_Mano, Power_Martillo,
}
