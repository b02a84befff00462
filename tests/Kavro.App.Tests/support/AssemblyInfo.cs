// The application keeps process-wide values (the save store's instance, the credit balance), so
// every test that runs it in this process is in the one assembly-wide collection and they run one
// at a time. The long walk-throughs that only run the program as a process of its own, each on a
// data folder of its own, are put in collections of their own (named after their class) and run
// beside that one.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
