using Threematch.Engine;

namespace Threematch;

/// <summary>
/// Base of the managers that are reached on first use: the instance is found in the scene,
/// or made when the scene has none. It lives as long as its scene.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    protected static T? instance;

    public static T Instance
    {
        get
        {
            // a destroyed instance (its scene was unloaded) fails this check, so no reset on scene load is needed
            if (instance != null && GameObject.Alive(instance.gameObject)) return instance;
            instance = Scene.FindObjectOfType<T>();
            instance ??= new GameObject(typeof(T).Name).AddComponent<T>();
            return instance;
        }
    }
}
