/// <summary>The heads-up display's button column an event's button goes to.</summary>
public enum ButtonSide { Left = 0, Right = 1 }
