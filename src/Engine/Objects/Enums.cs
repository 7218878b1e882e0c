namespace CityCat.Engine;

/// <summary>Whether a message by name must find a receiver; a missing one only logs an error with RequireReceiver.</summary>
public enum SendMessageOptions { DontRequireReceiver = 0, RequireReceiver = 1 }

/// <summary>Coordinate space for Translate and Rotate.</summary>
public enum Space { World = 0, Self = 1 }

/// <summary>Single replaces every loaded scene except the persistent one; Additive adds beside them.</summary>
public enum LoadSceneMode { Single = 0, Additive = 1 }

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

public enum HideFlags { None = 0, HideInHierarchy = 1, HideInInspector = 2, DontSave = 52, HideAndDontSave = 61 }
