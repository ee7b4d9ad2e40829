namespace Castrovar.Game;

/// <summary>
/// A button of a level template that works the scene's menu hub (which the level cannot reference): its click
/// calls <see cref="Call"/> with the name of a hub operation that takes no argument.
/// </summary>
public partial class MenuHubLink : Behaviour
{
    public void Call(string operation)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null)
        {
            Log.Warning("No menu hub in this scene for " + operation);
            return;
        }
        if (MethodCache.Find(typeof(Menu_Manager), operation) is not { } m)
        {
            Log.Warning("The menu hub has no operation " + operation);
            return;
        }
        m.Invoke(hub, null);
    }
}
