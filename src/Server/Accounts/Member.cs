namespace Marrowdice.Server.Accounts;

/// <summary>The player a member request's bearer token belongs to; the only player a member endpoint acts on.</summary>
public readonly record struct Member(long PlayerId)
{
    public static Member Of(HttpContext http) => (Member)http.Items[typeof(Member)]!;
}
