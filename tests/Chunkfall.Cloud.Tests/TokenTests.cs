/*
 * Checks the service's token, password and settings code in process, without HTTP. Expiry is
 * tested by moving a hand-set clock, and settings are read from an in-memory configuration.
 */
using Chunkfall.CloudService;
using Microsoft.Extensions.Configuration;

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
        // 59 + 1 minutes is exactly the 60 granted, and the token is already refused: the end
        // isn't included.
        clock.Now = clock.Now.AddMinutes(1);
        Assert.False(tokens.IsValid(token));

        // This clock stands at 12:00 while the token is issued at 13:00 for an hour, so expiry
        // can't be the cause of the refusal; only the secret differs.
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
        // A stored text with no readable iteration count yields false, not an exception.
        Assert.False(Passwords.Verify("secret", "pbkdf2-sha256$x$$"));
        Assert.Equal(1000, Passwords.IterationsOf(a));
    }
}

public sealed class CloudOptionsTests
{
    /// <summary>
    /// Each row is a list of Name=value pairs split by semicolons, so a value can't hold either
    /// sign. The account is optional, but an email needs its password.
    /// </summary>
    public static TheoryData<string, bool> Settings => new()
    {
        { "ApiKey=k", true },
        { "ApiKey=k;AccountEmail=a@b.c;AccountPassword=p", true },
        { "", false },                                        // no API key: nothing secret has a default
        { "ApiKey=k;AccountEmail=a@b.c", false },             // an account without a password
        { "ApiKey=k;PasswordIterations=10", false },          // a hash too cheap to be one
        { "ApiKey=k;TokenMinutes=0", false },
        { "ApiKey=k;Port=70000", false },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_service_starts_only_with_sound_settings(string pairs, bool usable)
    {
        // Dropping empty entries turns "" into no settings at all; otherwise kv[1] would be out of
        // range.
        var config = new Microsoft.Extensions.Configuration.ConfigurationBuilder()
            .AddInMemoryCollection(pairs.Split(';', StringSplitOptions.RemoveEmptyEntries)
                .Select(p => p.Split('='))
                .Select(kv => new KeyValuePair<string, string?>(kv[0], kv[1])))
            .Build();
        Assert.Equal(usable, CloudOptions.From(config).Problem() == null);
    }
}
