namespace TamselFramework;

/// <summary>A plain singleton: created on first access and never freed.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? s_instance;

    public static T Instance => s_instance ??= new T();
}
