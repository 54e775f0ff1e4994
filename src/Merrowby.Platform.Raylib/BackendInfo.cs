namespace Merrowby.Platform.RaylibBackend; internal static class BackendInfo { }
