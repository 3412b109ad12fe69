namespace SpinnerH;

/// <summary>Something a carousel steps through, known by its id.</summary>
public interface ISpinnerContentItem
{
    int ID { get; set; }
}
