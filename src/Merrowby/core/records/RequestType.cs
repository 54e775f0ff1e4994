/// <summary>A life request: the sender asks for a life, or sends one.</summary>
public enum RequestType
{
    Ask = 0,
    Send = 1,
}
