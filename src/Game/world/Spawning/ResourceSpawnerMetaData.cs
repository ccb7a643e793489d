/// <summary>A spawner's name and description, for the people editing the scene.</summary>
public class ResourceSpawnerMetaData
{
    public string name = "";
    public string description = "";
}
