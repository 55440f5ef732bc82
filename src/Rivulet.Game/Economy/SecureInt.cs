using System.Numerics;
using System.Security.Cryptography;

namespace Rivulet.Game.Economy;

/// <summary>
/// An integer kept scrambled in memory so a memory scanner cannot find the coin balance by its value.
/// Each value carries its own random key; the plain value never sits in a field.
/// </summary>
public readonly struct SecureInt : IEquatable<SecureInt>
{
    private readonly int _key;
    private readonly int _scrambled;

    public SecureInt(int value)
    {
        _key = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue) | 1;
        _scrambled = Scramble(value, _key);
    }

    public int Value => _key == 0 ? 0 : Unscramble(_scrambled, _key);

    private static int Scramble(int v, int k) => (int)BitOperations.RotateLeft((uint)(v ^ k), 13) ^ (k * 31);
    private static int Unscramble(int s, int k) => (int)BitOperations.RotateRight((uint)(s ^ (k * 31)), 13) ^ k;

    public static implicit operator int(SecureInt s) => s.Value;
    public static implicit operator SecureInt(int v) => new(v);
    public static SecureInt operator +(SecureInt a, int b) => new(a.Value + b);
    public static SecureInt operator -(SecureInt a, int b) => new(a.Value - b);

    public bool Equals(SecureInt other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is SecureInt s && Equals(s);
    public override int GetHashCode() => Value.GetHashCode();
    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
