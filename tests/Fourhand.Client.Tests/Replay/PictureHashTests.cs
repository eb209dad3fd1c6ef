/*
 * Compares PictureHash.Hex with the platform's SHA-256 at lengths around the 64-byte block, and
 * with one fixed digest that needs no second implementation.
 */
using System.Security.Cryptography;
using Fourhand.Client.Replay;

namespace Fourhand.Client.Tests.Replay;

public class PictureHashTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(55)] // the last length whose padding fits in its block
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(50 * 50 * 4 + 17)]
    public void The_hash_is_the_standard_sha256_at_every_length_around_a_block(int length)
    {
        var data = new byte[length];
        // Seeding with the length repeats the same bytes on every run, so a failing length fails
        // again.
        new Random(length).NextBytes(data);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(data)), PictureHash.Hex(data));
    }

    [Fact]
    public void A_known_text_has_its_published_hash() =>
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", PictureHash.Hex("abc"u8));
}
