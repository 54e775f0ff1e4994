using Merrowby.Platform.Host;

namespace Merrowby.Platform.Services;

/// <summary>A secret setting. Its text form is "***", so it never reaches a log or a file by accident.</summary>
public sealed class Secret
{
    public static readonly Secret Empty = new("");
    readonly string value;
    public Secret(string value) { this.value = value ?? ""; }
    public bool IsEmpty => value.Length == 0;
    /// <summary>The value itself, for the one service call that needs it.</summary>
    public string Reveal() => value;
    public override string ToString() => "***";
}

/// <summary>
/// The outside services' settings: keys, placement names, tokens, addresses. They come from the data folder's
/// settings file or the environment, never from source, and start empty.
/// </summary>
public sealed partial class ServiceSettings
{
    static readonly EngineSlot<ServiceSettings> CurrentSlot = new(() => new());
    public static ServiceSettings Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    public Secret AdAppKey = Secret.Empty;
    /// <summary>Placement name per ad kind's name; a kind with none uses its own name.</summary>
    public Dictionary<string, string> AdPlacements = new();
    public Secret AttributionAppToken = Secret.Empty;
    public Secret AttributionAdViewToken = Secret.Empty;
    public Secret AttributionAppSecret = Secret.Empty;
    public string StorePageAddress = "";
    public string SupportRecipient = "";
}
