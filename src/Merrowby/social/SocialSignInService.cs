/// <summary>The sign-in providers. An operation that takes an optional one uses <c>SocialSignInService?</c>: no value is its own state.</summary>
public enum SocialSignInService
{
    Facebook = 0,
    Apple = 1,
    Google = 2,
}
