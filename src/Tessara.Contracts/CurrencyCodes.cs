namespace Tessara.Contracts;

/// <summary>The virtual currencies of an account's inventory.</summary>
public static class CurrencyCodes
{
    public const string Gold = "GO";
    public const string Honor = "RP";
}
