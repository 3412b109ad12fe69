namespace Shop;

/// <summary>A badge or colour table file that cannot be used; the message names the file and the place in it.</summary>
public sealed class ShopTableException : Exception
{
    public ShopTableException(string message)
        : base(message)
    {
    }

    public ShopTableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
