/*
 * Draws the sign-in logos in code and puts them in the art catalogue under fixed names, which
 * LogoOf hands out per service.
 */
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>The providers' small logos: a blue "f" roundel for Facebook, a green game-pad roundel for Google Play Games.</summary>
public static class SocialArt
{
    public const string FacebookLogo = "social_facebook", GoogleLogo = "social_google", AppleLogo = "social_apple";
    public static readonly Color FacebookBlue = new(0.23f, 0.35f, 0.6f);
    public static readonly Color GoogleGreen = new(0.2f, 0.62f, 0.36f);

    /// <summary>
    /// Apple's logo is also the fallback for a value that is neither Facebook nor Google.
    /// </summary>
    public static string LogoOf(SocialSignInService service) => service switch
    {
        SocialSignInService.Facebook => FacebookLogo,
        SocialSignInService.Google => GoogleLogo,
        _ => AppleLogo,
    };

    public static void RegisterAll()
    {
        Reg(FacebookLogo, 128, c =>
        {
            c.FillCircle(64, 64, 63, FacebookBlue);
            // The "f": a stem, a top bow and a cross bar.
            c.FillRoundedRect(58, 36, 18, 76, 4, Color.white);
            // The bow starts at the stem's left edge, x 58, and the bar at 44, so the bar sticks
            // out on both sides.
            c.FillRoundedRect(58, 24, 34, 18, 9, Color.white);
            c.FillRoundedRect(44, 56, 44, 14, 4, Color.white);
        });
        Reg(GoogleLogo, 128, c =>
        {
            c.FillCircle(64, 64, 63, GoogleGreen);
            c.FillRoundedRect(26, 48, 76, 40, 20, Color.white);
            // The two green bars cross at (48, 66) and must come after the white body, or it would
            // cover them.
            c.FillRoundedRect(38, 62, 20, 8, 2, GoogleGreen);
            c.FillRoundedRect(44, 56, 8, 20, 2, GoogleGreen);
            c.FillCircle(80, 62, 5, GoogleGreen);
            c.FillCircle(90, 72, 5, GoogleGreen);
        });
        Reg(AppleLogo, 128, c =>
        {
            c.FillCircle(64, 64, 63, new Color(0.1f, 0.1f, 0.1f));
            c.FillCircle(64, 72, 30, Color.white);
            c.FillEllipse(72, 32, 8, 14, Color.white);
        });
    }

    static void Reg(string name, int size, Action<PixelCanvas> draw)
    {
        // A name already in the catalogue keeps its art, so calling RegisterAll again is harmless.
        // With pixelsPerUnit equal to the size, a logo measures one unit.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(size, size, draw) { pixelsPerUnit = size });
    }
}
