namespace Busline.Engine.Models;

/// <summary>A model file that cannot be read; the message says what is wrong with it.</summary>
public sealed class ModelFormatException : Exception
{
    public ModelFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
