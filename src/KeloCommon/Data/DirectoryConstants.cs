namespace KeloCommon;

/// <summary>Resource paths of the library's object templates, one templates folder, each named after its component.</summary>
public static class DirectoryConstants
{
    public const string TEMPLATES_FOLDER = "Templates/";
    public const string AppCommonBehaviorTemplateDir = TEMPLATES_FOLDER + "AppCommonBehavior";
    public const string FpsCounterTemplateDir = TEMPLATES_FOLDER + "FpsCounter";
    public const string NumericKeyEventListenerTemplateDir = TEMPLATES_FOLDER + "NumericKeyEventListener";
    public const string SafeAreaTemplateDir = TEMPLATES_FOLDER + "SafeArea";
    public const string SafeAreaAdapterTemplateDir = TEMPLATES_FOLDER + "SafeAreaAdapter";
}
