namespace Merrowby.Platform; internal static class PlatformInfo { public const string Name = "Merrowby"; }
