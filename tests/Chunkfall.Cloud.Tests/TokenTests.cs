using Chunkfall.CloudService;

namespace Chunkfall.Cloud.Tests;

public sealed class TokenTests
{
    sealed class Clock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void A_token_is_good_until_it_expires_and_only_under_its_own_secret()
    {
        var clock = new Clock(new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero));
        var tokens = new Tokens(new byte[32], clock);
        string token = tokens.Issue("local-1", TimeSpan.FromMinutes(60));
        Assert.True(tokens.IsValid(token));
        clock.Now = clock.Now.AddMinutes(59);
        Assert.True(tokens.IsValid(token));
        clock.Now = clock.Now.AddMinutes(1);
        Assert.False(tokens.IsValid(token));

        var otherSecret = new Tokens(Enumerable.Repeat((byte)7, 32).ToArray(), new Clock(new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero)));
        Assert.False(otherSecret.IsValid(tokens.Issue("local-1", TimeSpan.FromMinutes(60))));
    }

    [Fact]
    public void Password_hashes_are_salted_and_verify_only_the_password()
    {
        string a = Passwords.Hash("secret", 1000), b = Passwords.Hash("secret", 1000);
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("secret", a);
        Assert.True(Passwords.Verify("secret", a));
        Assert.False(Passwords.Verify("Secret", a));
        Assert.False(Passwords.Verify("secret", "pbkdf2-sha256$x$$"));
        Assert.Equal(1000, Passwords.IterationsOf(a));
    }
}
