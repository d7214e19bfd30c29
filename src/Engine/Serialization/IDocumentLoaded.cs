namespace Engine.Serialization;

/// <summary>
/// A component that derives state from its saved fields: called once a document's fields are all set
/// (parents before children), since fields are written straight into it.
/// </summary>
public interface IDocumentLoaded
{
    void OnDocumentLoaded();
}
