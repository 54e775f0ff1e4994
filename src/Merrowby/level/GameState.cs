/*
 * Names the phases of a level, numbered explicitly from zero, so a field never assigned reads as
 * Loading.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;

public enum GameState { Loading = 0, Playing = 1, PreWinAnimations = 2, Win = 3, WaitForPopup = 4, PreFailed = 5, PanelOpened = 6 }
