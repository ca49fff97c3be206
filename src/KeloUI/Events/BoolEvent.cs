namespace KeloUI;

/// <summary>The kit's notification with a boolean (the common library's, under the kit's name), for switches a layout binds receivers to.</summary>
public sealed class BoolEvent : KeloCommon.BoolEvent;
