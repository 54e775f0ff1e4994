using Merrowby.Metagame;

/// <summary>A story and its steps keep the task manager they run under without knowing its type; read back typed here.</summary>
public static class StoryTasksManager
{
    extension(Story story)
    {
        public TasksManager? tasksManager
        {
            get => story.tasksManagerComponent as TasksManager;
            set => story.tasksManagerComponent = value;
        }
    }

    extension(StoryStep step)
    {
        public TasksManager? tasksManager
        {
            get => step.tasksManagerComponent as TasksManager;
            set => step.tasksManagerComponent = value;
        }
    }
}
