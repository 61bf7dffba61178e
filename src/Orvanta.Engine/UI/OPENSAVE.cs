namespace Orvanta.Engine;

/// <summary>Whether a <see cref="FileChooser"/> picks an existing file or names one to write.</summary>
public enum OPENSAVE { OPEN = 0, SAVE = 1 }
