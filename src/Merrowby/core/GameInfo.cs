namespace Merrowby; internal static class GameInfo { }
