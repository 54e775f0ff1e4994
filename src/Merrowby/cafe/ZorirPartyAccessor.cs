using Merrowby.Platform.Host;

/// <summary>On zone 4's template: the camera points of Zorir's party, handed to the stories when the zone arrives.</summary>
public class ZorirPartyAccessor : Component
{
    public Transform? partyConversation1, partyConversation2, partyConversation3;
}
