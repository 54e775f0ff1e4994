namespace Merrowby.Platform.Tweens;

/// <summary>How a looping tween starts its next pass: from the start, backwards, or from where the last pass ended.</summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>Fast takes the shortest way to the end angles; FastBeyond360 turns by the literal difference (0 to 360 is a full turn).</summary>
public enum RotateMode { Fast, FastBeyond360 }

public enum PathType { Linear, CatmullRom }

/// <summary>Level tweens run on scaled time and pause with the level; UI tweens run on real time and are never paused by the level.</summary>
public enum TweenGroup { Level, UI }
