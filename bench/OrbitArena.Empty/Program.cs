// The runtime's own start-up and nothing else: what the game's start-up is measured against.
return 0;
