namespace Vellmora.Engine.Resources;

/// <summary>What a resource path is asked for as; decides which file extensions are tried.</summary>
public enum ResourceKind
{
    Text,
    Json,
    Image,
    Audio,
    Any,
}
