/*
 * Checks that a stored password record verifies only its exact password, case included, and
 * carries the salt and iteration count that a later check needs.
 */
namespace Volkaris.CloudServer.Tests;

public sealed class PasswordHasherTests
{
    readonly PasswordHasher hasher = new(iterations: 1000);

    [Fact]
    public void OnlyTheSamePasswordVerifies()
    {
        var stored = hasher.Hash("secret1");

        Assert.True(hasher.Verify("secret1", stored));
        Assert.False(hasher.Verify("secret2", stored));
        Assert.False(hasher.Verify("Secret1", stored));
        // A missing record must give a plain false, not an exception.
        Assert.False(hasher.Verify("secret1", null));
    }

    [Fact]
    public void EachHashHasItsOwnSaltAndKeepsItsIterationCount()
    {
        var first = hasher.Hash("secret1");
        var second = hasher.Hash("secret1");

        Assert.NotEqual(first.Salt, second.Salt);
        // With equal passwords, only the differing salts can make the hashes differ.
        Assert.NotEqual(first.Hash, second.Hash);
        // A hash made with another setting still verifies after the setting changed.
        Assert.True(new PasswordHasher(iterations: 2000).Verify("secret1", first));
    }
}
