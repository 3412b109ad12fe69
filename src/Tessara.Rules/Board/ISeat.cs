namespace Tessara;

/// <summary>What the rules need of a seat: who it is and its score.</summary>
public interface ISeat
{
    /// <summary>The owner id written on its stones; never -1, which marks an empty cell.</summary>
    int ID { get; }

    int Score { get; set; }
}
