namespace KeloUI;

/// <summary>The kit's notification with a boolean, for switches a layout binds receivers to.</summary>
public sealed class BoolEvent : KeloCommon.ArgumentEvent<bool>;
