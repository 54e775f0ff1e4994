/// <summary>The random nonce of an Apple login: the raw form goes into the backend credential, its SHA-256 to Apple.</summary>
public class RandomNonceGenerator
{
    public string RawNonce { get; protected set; } = "";
}
